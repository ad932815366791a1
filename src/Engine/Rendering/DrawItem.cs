using System.Numerics;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.Rendering;

/// <summary>
/// One thing to draw. Quads have four corners (bottom-left, top-left, top-right, bottom-right) and a
/// texture rectangle in normalised coordinates (v down from the top of the texture). Meshes carry
/// vertices, UVs, colours and triangle indices. Text carries runs laid out in its rectangle.
/// </summary>
public sealed class DrawItem
{
    public DrawKind Kind;
    public RenderSpace Space;
    /// <summary>Canvas or sorting layer group: larger draws later (screen canvases use their sort order).</summary>
    public int Group;
    public int SortingOrder;
    /// <summary>Depth (world z): larger is further away and drawn first.</summary>
    public float Depth;
    /// <summary>Order of submission, to keep sorting stable.</summary>
    public int Sequence;
    /// <summary>What added the item (a renderer, a canvas); for tests and debugging.</summary>
    public object? Source;

    public Texture? Texture;
    public Color Color = Color.White;
    public readonly Vector2[] Corners = new Vector2[4];
    /// <summary>u0, v0, u1, v1.</summary>
    public Vector4 Uv = new(0, 0, 1, 1);

    /// <summary>Towards FillColor by FillPhase (0..1): the flash-white look.</summary>
    public Color FillColor = Color.White;
    public float FillPhase;
    /// <summary>Outline drawn around the texture's silhouette, in units of the item's space (world units or
    /// reference pixels); 0 for none. The backend draws at least one pixel.</summary>
    public float OutlineSpread;
    public Color OutlineColor = Color.White;

    /// <summary>Clip rectangle in the item's space (screen items inside masks and scroll viewports).</summary>
    public Rect? Clip;

    // meshes: positions in the item's space, texture coordinates with v down, colours (null = white)
    // multiplied by Color, three indices per triangle
    public Vector2[]? Vertices;
    public Vector2[]? Uvs;
    public Color[]? Colors;
    public int[]? Indices;

    // text: runs laid out inside the rectangle of the corners by Alignment (a zero-size rectangle anchors the
    // text at a point); FontSize and TextOutlineWidth are in units of the item's space
    public TextRun[]? Runs;
    public float FontSize;
    public TextAnchor Alignment;
    public bool Wrap;
    public float LineSpacing = 1f;
    public Color? TextOutline;
    public float TextOutlineWidth;
    public FontFace Font;
    /// <summary>The source's own place for the backend's layout of this text, kept between frames; null to
    /// lay the text out afresh each frame.</summary>
    public TextLayoutSlot? LayoutSlot;

    internal void Clear()
    {
        Texture = null; Color = Color.White; Uv = new Vector4(0, 0, 1, 1);
        FillColor = Color.White; FillPhase = 0; OutlineSpread = 0; OutlineColor = Color.White; Clip = null;
        Vertices = null; Uvs = null; Colors = null; Indices = null;
        Runs = null; FontSize = 0; Alignment = TextAnchor.UpperLeft; Wrap = false; LineSpacing = 1f;
        TextOutline = null; TextOutlineWidth = 0; Font = FontFace.Regular; LayoutSlot = null;
        Group = 0; SortingOrder = 0; Depth = 0; Source = null;
    }
}
