/*
 * Selects which value store an animator parameter uses; Trigger shares Bool's.
 */
namespace Spellstroke.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
