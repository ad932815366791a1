/*
 * Selects which DrawItem fields describe the shape: corners, mesh arrays or runs.
 */
namespace Spellstroke.Engine.Rendering;

public enum DrawKind { Quad, Mesh, Text }
