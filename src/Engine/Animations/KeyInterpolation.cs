namespace Spellstroke.Engine.Animations;

/// <summary>How a track moves from one key to the next.</summary>
public enum KeyInterpolation
{
    /// <summary>A straight line to the next key's value.</summary>
    Linear,
    /// <summary>Holds this key's value until the next key.</summary>
    Constant,
}
