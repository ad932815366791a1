/*
 * Tells a load whether to unload the loaded scenes first or add to them.
 */
namespace Spellstroke.Engine.Scenes;

public enum LoadSceneMode { Single, Additive }
