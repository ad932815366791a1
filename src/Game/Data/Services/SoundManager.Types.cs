using Spellstroke.Engine.Audio;

namespace Spellstroke.Game.Data.Services;

public sealed partial class SoundManager
{
    /// <summary>The effect sounds, indexing <see cref="audioInfos"/>.</summary>
    public enum FxSound : byte
    {
        BtnTouch = 0,
        ActivateSkill = 1,
        Hit = 2,
        None = 100,
    }

    /// <summary>The music pieces (see <see cref="getBGM_ClipPath"/>).</summary>
    public enum BG_AudioClip : byte
    {
        None = 0,
        Death = 1,
        Field = 2,
        Swamp = 3,
        Cave = 4,
        Desert = 5,
        FirstBattle = 6,
        ReaperAppear = 7,
        Village = 8,
        Boss = 9,
        Castle = 10,
    }

    /// <summary>One effect sound as set on the scene object.</summary>
    public sealed class AudioInfo
    {
        public AudioClip? clip;
        public float volume = 1f;
        public FxSound name;
    }
}
