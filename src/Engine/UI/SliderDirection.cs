/*
 * Names the direction in which a slider fills as its value grows.
 */
namespace Spellstroke.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
