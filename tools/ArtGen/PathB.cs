/*
 * Collects path commands in an SKPathBuilder and hands out an SKPath snapshot, built on first read
 * and kept until the next edit. Edits go through B, which disposes that snapshot first. A path
 * taken from Path or the implicit conversion is therefore owned here and must not be used after
 * another edit, Detach or Dispose.
 */
using SkiaSharp;

namespace Spellstroke.Tools.ArtGen;

/// <summary>A path builder that converts to an SKPath where one is needed.</summary>
public sealed class PathB : IDisposable
{
    readonly SKPathBuilder _b = new();
    SKPath? _path;

    SKPathBuilder B { get { _path?.Dispose(); _path = null; return _b; } }

    public void MoveTo(float x, float y) => B.MoveTo(x, y);
    public void MoveTo(SKPoint p) => B.MoveTo(p);
    public void LineTo(float x, float y) => B.LineTo(x, y);
    public void QuadTo(float x1, float y1, float x2, float y2) => B.QuadTo(x1, y1, x2, y2);
    public void CubicTo(SKPoint c1, SKPoint c2, SKPoint p) => B.CubicTo(c1, c2, p);
    public void AddArc(SKRect r, float start, float sweep) => B.AddArc(r, start, sweep);
    public void AddCircle(float x, float y, float r) => B.AddCircle(x, y, r, SKPathDirection.Clockwise);
    public void AddOval(SKRect r) => B.AddOval(r, SKPathDirection.Clockwise);
    public void AddRoundRect(SKRect r, float rx, float ry) => B.AddRoundRect(r, rx, ry, SKPathDirection.Clockwise);
    public void AddRect(SKRect r) => B.AddRect(r, SKPathDirection.Clockwise);
    public void Close() => B.Close();

    public SKPath Path => _path ??= _b.Snapshot();

    /// <summary>
    /// The returned path belongs to the caller, who must dispose it; Dispose here no longer reaches
    /// it.
    /// </summary>
    public SKPath Detach() { _path?.Dispose(); _path = null; return _b.Detach(); }

    public static implicit operator SKPath(PathB b) => b.Path;

    public void Dispose()
    {
        _path?.Dispose();
        _b.Dispose();
    }
}
