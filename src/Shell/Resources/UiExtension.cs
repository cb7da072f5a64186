/*
 * Both lookups first locate a child transform and then hand it to one shared step that turns it
 * into the requested type. A missing child and a missing component end the same way: an exception
 * when the caller demands a result, otherwise null, so a null does not tell which was absent.
 */
using Engine.UI;

namespace Shell.Resources;

/// <summary>Finds children by path or index, with a must-have flag and precise errors; replaces a button's code listener.</summary>
public static class UiExtension
{
    public static T? Find<T>(this Transform transform, string path, bool mustHave) where T : class
    {
        var child = transform.Find(path);
        if (child is null)
            return mustHave ? throw new InvalidOperationException(string.Format("Can't find the child: {0} - {1}", transform.GameObject.Name, path)) : null;
        // The joined name serves only the error text: root "Panel" with path "Top/Close" is
        // reported as "Panel/Top/Close".
        return Pick<T>(child, transform.GameObject.Name + "/" + path, mustHave);
    }

    public static T? Find<T>(this Transform transform, int childIndex, bool mustHave) where T : class
    {
        // With three children, indexes 0 to 2 pass; -1 and 3 count as a missing child.
        if (childIndex < 0 || childIndex >= transform.ChildCount)
            return mustHave ? throw new InvalidOperationException(string.Format("Can't find the child: {0} - index: {1}", transform.GameObject.Name, childIndex)) : null;
        var child = transform.GetChild(childIndex);
        return Pick<T>(child, transform.GameObject.Name + "/" + child.GameObject.Name, mustHave);
    }

    public static Button? FindButton(this Transform t, string path, bool mustHave) => t.Find<Button>(path, mustHave);
    public static Text? FindText(this Transform t, string path, bool mustHave) => t.Find<Text>(path, mustHave);
    public static Image? FindImage(this Transform t, string path, bool mustHave) => t.Find<Image>(path, mustHave);

    /// <summary>Removes every listener added by code, then adds <paramref name="listener"/> if given.</summary>
    public static void SetListener(this Button.ButtonClickedEvent clickEvent, Action? listener)
    {
        // Clearing first keeps repeated calls from stacking actions; a null listener leaves the
        // event cleared.
        clickEvent.RemoveAllListeners();
        if (listener is not null) clickEvent.AddListener(listener);
    }

    private static T? Pick<T>(Transform child, string where, bool mustHave) where T : class
    {
        // A GameObject is not a component of itself, so that type is answered with the child's own
        // object instead of a component search.
        T? result = typeof(T) == typeof(GameObject) ? child.GameObject as T : child.GameObject.GetComponent<T>();
        if (result is null && mustHave)
            throw new InvalidOperationException(string.Format("Can't find the component: {0} - {1}", where, typeof(T).FullName));
        return result;
    }
}
