namespace Spellstroke.Engine.Animations;

/// <summary>
/// How a condition tests its parameter. Trigger: If (set). Bool: If (true), IfNot (false).
/// Int: Equals, NotEqual, Greater, Less. Float: Greater, Less.
/// </summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }
