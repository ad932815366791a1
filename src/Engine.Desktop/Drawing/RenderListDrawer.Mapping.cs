/*
 * Converts item points to virtual-screen pixels, shifting and scaling only those in world space,
 * and turns an item's clip into a window rectangle that SetClip applies to the batch.
 */
using Microsoft.Xna.Framework;
using Spellstroke.Engine.Rendering;
using NVector2 = System.Numerics.Vector2;

namespace Spellstroke.Engine.Desktop.Drawing;

// From render space to virtual-screen pixels, and clipping.
internal sealed partial class RenderListDrawer
{
    private NVector2 ToVirtual(DrawItem item, NVector2 p) =>
        item.Space == RenderSpace.World ? new NVector2((p.X - _view.X) * _worldToVirtual, (p.Y - _view.Y) * _worldToVirtual) : p;

    private float UnitsToVirtual(DrawItem item) => item.Space == RenderSpace.World ? _worldToVirtual : 1f;

    private Rectangle? ClipOf(DrawItem item)
    {
        if (item.Clip is not { } c) return null;
        var a = _box.VirtualToWindow(ToVirtual(item, new NVector2(c.xMin, c.yMax)));
        var b = _box.VirtualToWindow(ToVirtual(item, new NVector2(c.xMax, c.yMin)));
        // Rounds outwards so partly covered pixels stay visible: edges at 10.3 and 20.2 become 10
        // and 21.
        int x0 = (int)MathF.Floor(a.X), y0 = (int)MathF.Floor(a.Y), x1 = (int)MathF.Ceiling(b.X), y1 = (int)MathF.Ceiling(b.Y);
        var r = Rectangle.Intersect(new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)),
            new Rectangle(_box.X, _box.Y, _box.Width, _box.Height));
        return r;
    }

    private void SetClip(Rectangle? clip)
    {
        // What is batched belongs to the old clip, so it is flushed before the change. For null
        // the device's rectangle stays, as Flush then picks the state without clipping.
        if (clip == _scissor) return;
        Flush();
        _scissor = clip;
        if (clip is { } r) _device.ScissorRectangle = r;
    }
}
