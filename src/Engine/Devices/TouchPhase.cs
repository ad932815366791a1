/*
 * Stage of a touch within a frame; Input's mouse touch never reports Canceled.
 */
namespace Spellstroke.Engine.Devices;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
