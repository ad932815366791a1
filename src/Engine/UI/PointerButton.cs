namespace Spellstroke.Engine;

public enum PointerButton { Left, Right, Middle }
