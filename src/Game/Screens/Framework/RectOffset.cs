/*
 * Keeps a layout's padding in mutable fields, with per-axis sums computed afresh on each read.
 */
namespace Spellstroke.Game.Screens.Framework;

/// <summary>Four margins in UI units: left, right, top, bottom.</summary>
public sealed class RectOffset
{
    public int left;
    public int right;
    public int top;
    public int bottom;

    /// <summary>
    /// All margins stay 0.
    /// </summary>
    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>
    /// Negative margins are not clamped: left -5 and right 8 give 3.
    /// </summary>
    public int Horizontal => left + right;
    public int Vertical => top + bottom;
}
