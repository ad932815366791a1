namespace Spellstroke.Engine;

public enum LoadSceneMode { Single, Additive }
