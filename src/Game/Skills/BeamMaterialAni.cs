using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Game.Skills;

/// <summary>
/// Steps a beam's texture through frames stacked vertically: every 1 / speed seconds the texture's y offset
/// moves to the next of <see cref="AniLength"/> frames; a one-time animation stays on the last frame.
/// Moments: OnEnable restarts at frame 0; Update advances on the game clock.
/// </summary>
public class BeamMaterialAni : Behaviour
{
    public Renderer? line;
    public float _aniSpeed;
    public float leftTime;
    public int idx;
    public int AniLength = 1;
    public bool isOneTime;
    public MaterialPropertyBlock? matBlock;

    /// <summary>Frames per second; setting it restarts the wait for the next frame.</summary>
    public float AniSpeed
    {
        get => _aniSpeed;
        set
        {
            _aniSpeed = value;
            leftTime = 1f / value;
        }
    }

    /// <summary>The texture offset shown last (scale x, scale y, offset x, offset y).</summary>
    public Vector4 ShownST => matBlock?.GetVector(Material.MainTexST) ?? Material.DefaultST;

    protected override void OnEnable()
    {
        matBlock ??= new MaterialPropertyBlock();
        idx = 0;
        leftTime = 1f / _aniSpeed;
        var scale = line?.Material.MainTextureScale ?? Vector2.One;
        Apply(new Vector4(scale.X, scale.Y, 0f, 0f));
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>Advances the animation by dt seconds.</summary>
    public void Step(float dt)
    {
        leftTime -= dt;
        if (leftTime > 0f) return;
        var scale = line?.Material.MainTextureScale ?? Vector2.One;
        int frames = Math.Max(1, AniLength);
        Apply(new Vector4(scale.X, scale.Y, 0f, (float)idx / frames));
        leftTime = 1f / _aniSpeed;
        idx = (idx + 1) % frames;
        if (idx == 0 && isOneTime) idx = frames - 1;
    }

    private void Apply(Vector4 st)
    {
        matBlock ??= new MaterialPropertyBlock();
        matBlock.SetVector(Material.MainTexST, st);
        line?.SetPropertyBlock(matBlock);
    }
}
