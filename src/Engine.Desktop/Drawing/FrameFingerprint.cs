/*
 * Hashes a frame by passing one running value by reference from Of through the Mix overloads. Each
 * overload reduces its type to simpler parts, down to the int one, which alone changes the hash.
 * Every step works on the result of the steps before it, so the order of the calls is part of the
 * outcome. Object identity and string hashes go in too, so values can be compared only within one
 * run of the process.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.Desktop.Drawing;

/// <summary>
/// A 64-bit summary of everything that decides a frame's pixels: the camera, the letterbox and every draw
/// item's fields in draw order. Two frames with the same fingerprint look the same, so the window need not
/// draw the second one. Textures count by identity.
/// </summary>
internal static class FrameFingerprint
{
    private const ulong Seed = 14695981039346656037UL;
    /// <summary>
    /// Odd, so multiplying by it modulo 2^64 keeps different hashes different.
    /// </summary>
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(RenderList list, Camera? camera, Letterbox box)
    {
        ulong h = Seed;
        Mix(ref h, box.WindowWidth); Mix(ref h, box.WindowHeight);
        if (camera != null)
        {
            var v = camera.ViewRect;
            Mix(ref h, v.X); Mix(ref h, v.Y); Mix(ref h, v.Width); Mix(ref h, v.Height);
            Mix(ref h, camera.BackgroundColor);
        }
        var items = list.Items;
        Mix(ref h, items.Count);
        for (int i = 0; i < items.Count; i++) Mix(ref h, items[i]);
        return h;
    }

    private static void Mix(ref ulong h, DrawItem d)
    {
        Mix(ref h, (int)d.Kind); Mix(ref h, (int)d.Space);
        // Takes the identity hash even where a type overrides GetHashCode; no texture counts as 0.
        Mix(ref h, d.Texture == null ? 0 : RuntimeHelpers.GetHashCode(d.Texture));
        Mix(ref h, d.Color);
        foreach (var c in d.Corners) Mix(ref h, c);
        Mix(ref h, d.Uv.X); Mix(ref h, d.Uv.Y); Mix(ref h, d.Uv.Z); Mix(ref h, d.Uv.W);
        Mix(ref h, d.FillColor); Mix(ref h, d.FillPhase);
        Mix(ref h, d.OutlineSpread); Mix(ref h, d.OutlineColor);
        if (d.Clip is { } clip) { Mix(ref h, clip.X); Mix(ref h, clip.Y); Mix(ref h, clip.Width); Mix(ref h, clip.Height); }
        else Mix(ref h, -1);
        if (d.Vertices != null) foreach (var v in d.Vertices) Mix(ref h, v);
        if (d.Uvs != null) foreach (var v in d.Uvs) Mix(ref h, v);
        if (d.Colors != null) foreach (var c in d.Colors) Mix(ref h, c);
        if (d.Indices != null) foreach (var n in d.Indices) Mix(ref h, n);
        if (d.Runs != null)
            foreach (var run in d.Runs)
            {
                Mix(ref h, string.GetHashCode(run.Text, StringComparison.Ordinal));
                Mix(ref h, run.Text.Length);
                Mix(ref h, run.Color);
            }
        Mix(ref h, d.FontSize); Mix(ref h, (int)d.Alignment); Mix(ref h, d.Wrap ? 1 : 0); Mix(ref h, d.LineSpacing);
        if (d.TextOutline is { } outline) Mix(ref h, outline); else Mix(ref h, -1);
        Mix(ref h, d.TextOutlineWidth); Mix(ref h, (int)d.Font);
    }

    private static void Mix(ref ulong h, Color c) { Mix(ref h, c.R); Mix(ref h, c.G); Mix(ref h, c.B); Mix(ref h, c.A); }

    private static void Mix(ref ulong h, Vector2 v) { Mix(ref h, v.X); Mix(ref h, v.Y); }

    /// <summary>
    /// Mixes the exact bits, so 0.1f and 0.2f stay apart where a cast to int would make both 0; 0f
    /// and -0f differ as well.
    /// </summary>
    private static void Mix(ref ulong h, float f) => Mix(ref h, BitConverter.SingleToInt32Bits(f));

    private static void Mix(ref ulong h, int n)
    {
        // Through uint, -1 goes in as 0xFFFFFFFF; widened directly it would be sign-extended and
        // flip the upper 32 bits too.
        h ^= (uint)n;
        h *= Prime;
        // Carries in a product only move upwards, so the high bits are folded back down.
        h ^= h >> 29;
    }
}
