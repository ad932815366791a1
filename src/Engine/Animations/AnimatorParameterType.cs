/*
 * Names the value kinds that decide which condition modes fit.
 */
namespace Spellstroke.Engine.Animations;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
