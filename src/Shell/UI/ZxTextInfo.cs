using System.Numerics;
using Engine.UI;

namespace Shell.UI;

/// <summary>A cell of an inline-sprite set.</summary>
public struct SpriteInfo
{
    #pragma warning disable IDE1006 // names the game module uses
    public int index;
    public int frame;
    #pragma warning restore IDE1006
}

/// <summary>Where an inline image or template of a label goes.</summary>
public sealed class TextureInfo
{
    #pragma warning disable IDE1006 // names the game module uses
    /// <summary>Running number per kind (images and templates counted apart, from 0).</summary>
    public int index;
    public Image? image;
    public RectTransform? rect;
    /// <summary>Bottom-left corner of the placeholder in the label's local space.</summary>
    public Vector2 position;
    /// <summary>Asset name of the image or template.</summary>
    public string content = "";
    #pragma warning restore IDE1006
}

/// <summary>One inline placeholder (image, template or emoji) of a label.</summary>
public sealed class EmojiInfo
{
    #pragma warning disable IDE1006 // names the game module uses
    public MatchType type;
    public int width;
    public int height;
    public SpriteInfo sprite;
    public TextureInfo texture = new();
    #pragma warning restore IDE1006
}

/// <summary>The quads of a stretch of text and the boxes they cover, one per line.</summary>
public class UnderlineInfo
{
    #pragma warning disable IDE1006 // names the game module uses
    public bool show;
    /// <summary>Which index pair is in use: the trimmed one (tags and blanks without quads) or the raw one.</summary>
    public bool _isMultiLine;
    public int _rawStartIndex, _rawEndIndex;
    public int _trimStartIndex, _trimEndIndex;
    public Color color;
    public readonly List<Rect> boxes = new();
    public float charswidth;
    #pragma warning restore IDE1006
}

/// <summary>A link of a label: its URL, its id and the boxes a click can hit.</summary>
public sealed class HrefInfo : UnderlineInfo
{
    #pragma warning disable IDE1006 // names the game module uses
    public string url = "";
    public int id;
    #pragma warning restore IDE1006
}
