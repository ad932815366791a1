using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Devices;

namespace Spellstroke.Engine.Hosting;

/// <summary>Where an engine system runs inside a frame.</summary>
public enum FramePhase
{
    /// <summary>After input is read, before Start and Update (the UI event system).</summary>
    Input,
    /// <summary>After Update and the routines (animators and clips).</summary>
    Animation,
    /// <summary>The physics step and its contact callbacks.</summary>
    Physics,
    /// <summary>After LateUpdate and destruction (render preparation).</summary>
    EndOfFrame,
}
