namespace Spellstroke.Engine.UI;

/// <summary>
/// Screen overlay canvases draw in reference pixels over everything; world-space canvases among the world. A
/// screen camera canvas lays out in reference pixels over the screen as an overlay does, but stands in front of
/// its camera, following it, and draws among the world's renderers at its sorting order.
/// </summary>
public enum CanvasRenderMode { ScreenSpaceOverlay, WorldSpace, ScreenSpaceCamera }
