namespace Spellstroke.Engine.UI;

/// <summary>Screen overlay canvases draw in reference pixels over everything; world-space canvases among the world.</summary>
public enum CanvasRenderMode { ScreenSpaceOverlay, WorldSpace }
