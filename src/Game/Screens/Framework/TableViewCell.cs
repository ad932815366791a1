using System.Numerics;
using Spellstroke.Engine.UI;

namespace Spellstroke.Game.Screens.Framework;

/// <summary>
/// One cell object of a recycling list, bound to the item at <see cref="DataIndex"/>. Edges are the anchored
/// position plus the rectangle's local corners; <see cref="LeftTop"/> places the cell in the list's downward frame.
/// </summary>
public class TableViewCell<T> : ViewController
{
    /// <summary>Bound to an item in the current fill.</summary>
    public bool nowUsing;

    /// <summary>Index of the bound item in the list's data.</summary>
    public int DataIndex { get; set; }

    /// <summary>Shows the item.</summary>
    public virtual void UpdateContent(T itemData) { }

    public float Height
    {
        get => CachedRectTransform.Rect.Height;
        set => CachedRectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, value);
    }

    public float Width
    {
        get => CachedRectTransform.Rect.Width;
        set => CachedRectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, value);
    }

    public float Top => CachedRectTransform.AnchoredPosition.Y + CachedRectTransform.Rect.yMax;
    public float Bottom => CachedRectTransform.AnchoredPosition.Y + CachedRectTransform.Rect.yMin;
    public float Left => CachedRectTransform.AnchoredPosition.X + CachedRectTransform.Rect.xMin;
    public float Right => CachedRectTransform.AnchoredPosition.X + CachedRectTransform.Rect.xMax;

    /// <summary>The anchored position moved by the bottom-left corner with its y flipped (the top-left corner of a vertically centred cell).</summary>
    public Vector2 LeftTop
    {
        get => CachedRectTransform.AnchoredPosition + CornerOffset;
        set => CachedRectTransform.AnchoredPosition = value - CornerOffset;
    }

    private Vector2 CornerOffset
    {
        get
        {
            var r = CachedRectTransform.Rect;
            return new Vector2(r.xMin, -r.yMin);
        }
    }
}
