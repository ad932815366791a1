using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// Keeps a floating text whole inside its root canvas: after the frame's moves its object is shifted by what
/// the text's lines would put past an edge (a text following the pointer near the side).
/// Moments: LateUpdate places it.
/// </summary>
public sealed class KeepOnScreen : Behaviour
{
    private readonly Vector3[] _corners = new Vector3[4];

    /// <summary>The text measured: the drawn lines, centred in its rectangle.</summary>
    public Label? label;

    /// <summary>Canvas units kept free between the lines and the edge (the outline and the glyphs' overhang).</summary>
    public float margin = 8f;

    protected override void LateUpdate()
    {
        Transform.LocalPosition = Vector3.Zero;
        var canvas = label?.GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (label == null || canvas?.Transform is not RectTransform area) return;

        area.GetWorldCorners(_corners);
        Vector2 min = new(_corners[0].X, _corners[0].Y), max = new(_corners[2].X, _corners[2].Y);
        label.RectTransform.GetWorldCorners(_corners);
        Vector2 lo = new(_corners[0].X, _corners[0].Y), hi = new(_corners[2].X, _corners[2].Y);
        // the lines drawn, not the whole box: a short text near the edge stays where it is
        var box = label.RectTransform.Rect;
        var centre = (lo + hi) / 2;
        var scale = new Vector2(box.Width > 0 ? (hi.X - lo.X) / box.Width : 1f, box.Height > 0 ? (hi.Y - lo.Y) / box.Height : 1f);
        var half = new Vector2(MathF.Min(box.Width, label.PreferredWidth + 2 * margin) * scale.X, MathF.Min(box.Height, label.PreferredHeight) * scale.Y) / 2;
        lo = centre - half;
        hi = centre + half;

        var shift = new Vector2(
            lo.X < min.X ? min.X - lo.X : hi.X > max.X ? max.X - hi.X : 0f,
            lo.Y < min.Y ? min.Y - lo.Y : hi.Y > max.Y ? max.Y - hi.Y : 0f);
        if (shift != Vector2.Zero) Transform.Position += new Vector3(shift, 0f);
    }
}
