namespace Shell.UI.Arabic;

/// <summary>How a character joins its neighbours (the Joining_Type property of the Unicode Character Database).</summary>
public enum ArabicJoiningType : byte
{
    /// <summary>Joins neither side (U).</summary>
    NonJoining,
    /// <summary>Joins the character before it only (R).</summary>
    RightJoining,
    /// <summary>Joins the character after it only (L).</summary>
    LeftJoining,
    /// <summary>Joins both sides (D).</summary>
    DualJoining,
    /// <summary>Makes its neighbours join without changing its own shape (C, e.g. tatweel).</summary>
    JoinCausing,
    /// <summary>Skipped when deciding joins (T: marks and format characters).</summary>
    Transparent,
}
