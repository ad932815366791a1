namespace Spellstroke.Engine.Hosting;

/// <summary>Runs the frame loop without a window, on a simulated clock.</summary>
public sealed class HeadlessHost
{
    public float FrameSeconds { get; set; }

    /// <summary>A fresh engine state stepping frames of the given length (60 Hz by default).</summary>
    public HeadlessHost(float frameSeconds = 1f / 60f, bool keepRegistries = true)
    {
        FrameSeconds = frameSeconds;
        if (keepRegistries) EngineState.Reset(); else EngineState.ResetAll();
    }

    public void Step() => GameLoop.RunFrame(FrameSeconds);
    public void Step(float seconds) => GameLoop.RunFrame(seconds);

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds; false if it never did within the frame limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Steps frames covering the given unscaled seconds.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)Math.Ceiling(seconds / FrameSeconds - 1e-6));
}
