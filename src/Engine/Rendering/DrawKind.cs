namespace Spellstroke.Engine;

public enum DrawKind { Quad, Mesh, Text }
