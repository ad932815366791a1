/*
 * Tells click handlers which button acted; InputField ignores clicks other than Left.
 */
namespace Spellstroke.Engine.UI;

public enum PointerButton { Left, Right, Middle }
