namespace Engine.UI;

/// <summary>Which way an arrow key moves.</summary>
public enum MoveDirection { Left, Up, Right, Down }

/// <summary>The object became the event system's selected object (by a press on it, Tab, or code).</summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
/// <summary>The object stopped being the selected object.</summary>
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }
/// <summary>Enter (or Space) was pressed while the object was selected.</summary>
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(); }
/// <summary>Escape was pressed while the object was selected.</summary>
public interface ICancelHandler : IEventSystemHandler { void OnCancel(); }
/// <summary>An arrow key was pressed while the object was selected; true when the object used it.</summary>
public interface IMoveHandler : IEventSystemHandler { bool OnMove(MoveDirection direction); }
/// <summary>The object takes the keyboard itself while it says so (a field being typed in); the event system then only handles Tab.</summary>
public interface IKeyboardOwner : IEventSystemHandler { bool OwnsKeyboard { get; } }
