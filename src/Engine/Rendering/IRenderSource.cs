namespace Spellstroke.Engine.Rendering;

/// <summary>Something that adds draw items each frame (renderers, canvases). Register while enabled.</summary>
public interface IRenderSource
{
    void Collect(RenderList list);
}
