/*
 * Builds the roster card and keeps it moving until the user steps in. Build nests a tall content
 * rectangle in a masked viewport, fills it with rows and attaches a ScrollRect, which it hands to
 * a Scroller. The Scroller then tweens the scroll position back and forth and kills the tween at
 * the first UserInput event.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game.Gallery;

/// <summary>The fleet roster: a list of ships that scrolls inside a clipping mask.</summary>
internal static class GalleryList
{
    private static readonly (string cn, string en)[] Classes =
    {
        ("护卫舰", "Frigate"), ("驱逐舰", "Destroyer"), ("巡洋舰", "Cruiser"), ("战列舰", "Battleship"), ("航母", "Carrier"),
    };

    public const int Rows = 20;
    /// <summary>
    /// The distance from one row's top to the next. 20 rows make 1120 units of content in a
    /// viewport 280 high, so 840 units can scroll.
    /// </summary>
    public const float RowHeight = 56f;

    public static void Build(RectTransform canvas)
    {
        var card = UiFactory.Card(canvas, "ListCard").TopLeft(30, 842, 690, 360);
        GalleryScene.Heading(card, "舰队列表 Fleet roster");
        var viewport = UiFactory.Rect(card, "Viewport").TopLeft(16, 66, 658, 280);
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = UiFactory.Rect(viewport, "Content");
        // Anchored along the viewport's top edge with the pivot there too, so the content takes
        // the viewport's width and its height extends downwards.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, Rows * RowHeight);
        for (int i = 0; i < Rows; i++) Row(content, i);
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.Movement = ScrollRect.MovementType.Elastic;
        // Something to catch drags over the gaps between rows.
        var catcher = viewport.GameObject.AddComponent<Image>();
        catcher.Color = new Color(0, 0, 0, 0);
        // Start does nothing while Scroll is null, so it is assigned as soon as the component is
        // added.
        viewport.GameObject.AddComponent<Scroller>().Scroll = scroll;
    }

    private static void Row(RectTransform content, int i)
    {
        // The five classes repeat, so row 5 is a Frigate again.
        var (cn, en) = Classes[i % Classes.Length];
        var row = UiFactory.Image(content, "Row" + i, i % 2 == 0 ? new Color(1, 1, 1, 0.05f) : new Color(1, 1, 1, 0.02f));
        row.RaycastTarget = false;
        var rt = (RectTransform)row.Transform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        // Row 3 starts 168 units below the top. The height is 4 less than the step, which leaves
        // the gap between rows.
        rt.AnchoredPosition = new Vector2(0, -i * RowHeight);
        rt.SizeDelta = new Vector2(0, RowHeight - 4);
        var name = UiFactory.Label(rt, "Name", $"舰船 #{i + 1:00}  <color=#4FC3F7FF>{cn}</color> {en}", 22, UiFactory.TextMain);
        ((RectTransform)name.Transform).Place(Vector2.Zero, new Vector2(0.7f, 1), new Vector2(16, 0), Vector2.Zero);
        // Varied but repeatable numbers from 8000 to 49999: row 0 gets 8000, row 1 gets 15919, and
        // row 6 wraps round to 13514.
        int power = 8000 + (i * 7919) % 42000;
        var powerLabel = UiFactory.Label(rt, "Power", "战力 " + power.ToString("N0", CultureInfo.InvariantCulture), 22, UiFactory.Gold, TextAnchor.MiddleRight);
        ((RectTransform)powerLabel.Transform).Place(new Vector2(0.6f, 0), Vector2.One, Vector2.Zero, new Vector2(-16, 0));
    }
}

/// <summary>Scrolls the roster up and down by itself until someone takes hold of it (a press, a drag or the wheel).</summary>
internal sealed class Scroller : Behaviour
{
    public ScrollRect? Scroll;
    private Tween? _tween;

    /// <summary>Whether the roster still scrolls by itself.</summary>
    public bool Running => _tween is { IsActive: true };

    protected override void Start()
    {
        if (Scroll is null) return;
        // Set before the tween is made, so that the motion runs between 0.65 and 0, six seconds
        // each way.
        Scroll.VerticalNormalizedPosition = 0.65f;
        _tween = Tweens.To(() => Scroll.VerticalNormalizedPosition, v => Scroll.VerticalNormalizedPosition = v, 0f, 6f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
        Scroll.UserInput += Yield;
    }

    private void Yield()
    {
        // UserInput may be raised again after the tween has been killed; the check makes those
        // calls do nothing.
        if (_tween is { IsActive: true }) _tween.Kill();
    }

    protected override void OnDestroy()
    {
        // Drops the subscription so that the ScrollRect does not keep calling a destroyed
        // component. Removing a handler that Start never added has no effect.
        if (Scroll is not null) Scroll.UserInput -= Yield;
    }
}
