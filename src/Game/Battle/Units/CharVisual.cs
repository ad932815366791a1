using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Battle.Units;

/// <summary>
/// A unit's look, in sprite mode (frames of the look's sheet, stepped at a fixed interval) or skeleton mode
/// (named skeleton animations). Game logic sets <see cref="CurrentAction"/>; the look picks the frames,
/// returns one-shot animations to stand-by, spawns the look's per-action effects and shows the hit flash.
/// Moments: OnEnable resets the frame interval; Start rewinds to the first frame; Update runs the flash timer,
/// the effects and the frames; OnDisable ends a flash.
/// </summary>
public partial class CharVisual : Behaviour
{
    public enum Action
    {
        StandBy = 0,
        Walking = 1,
        Attack = 2,
        Attack2 = 3,
        Attack3 = 4,
        Attack4 = 5,
        Attack5 = 6,
        Win = 7,
        Die = 8,
        Spawn = 9,
        Appear = 10,
        Disappear = 11,
    }

    /// <summary>The resource folder of the skeleton looks' data.</summary>
    public const string SkeletonFolder = "Skeletons";

    public const float DefaultAniFrame = 0.08f;

    public SpriteRenderer? spRender;
    public UnitSprites UnitSprites = new();
    public UnitVisual? unitVisual;
    public Renderer? meshRenderer;
    public SpriteOutline? previewOutline;
    public MaterialPropertyBlock? block;
    public Color mainColor = Color.White;

    /// <summary>Called once when a Spawn, Appear or Disappear animation ends (sprite looks only).</summary>
    public System.Action? AniEnd;

    public SkeletonAnimation? skAni;

    private float _nextSpriteInterval = DefaultAniFrame;
    public float leftToNextSpriteTime = DefaultAniFrame;
    public bool blockSpriteChange;
    public int unitVisualCode;
    public IReadOnlyList<Sprite> currentSprites = Array.Empty<Sprite>();
    public Material? originalMat;
    public Material? flashMat;
    public Material? spineFlashMat;
    public float whiteBlinkTime = 0.2f;
    public bool afterAttackStop;
    public float whiteBlinkTimeWhenDie = 0.2f;
    public float leftWhiteBlinkTime;
    public float currentActionAfterTime;
    private float _actionChangeTime;
    private Action _currentAction;
    public int currentIdx;
    private bool _isFlashState;
    public float aniSpeedFactor = 1f;
    public float moveSpeedFactor = 1f;

    // the renderer's own material, before any palette look was put on it
    private Material? _templateMat;

    /// <summary>Seconds per frame of the next frames.</summary>
    public float NextSpriteInterval
    {
        get => _nextSpriteInterval;
        set => _nextSpriteInterval = value;
    }

    public bool IsFlashState => _isFlashState;

    /// <summary>A skeleton is set and its object is active.</summary>
    public bool IsSkeleton => skAni != null && !skAni.IsDestroyed && skAni.GameObject.ActiveSelf;

    protected override void Awake()
    {
        spRender ??= GetComponent<SpriteRenderer>();
        _templateMat ??= spRender?.Material;
    }

    protected override void OnEnable() => NextSpriteInterval = DefaultAniFrame;

    protected override void Start() => currentIdx = 0;

    protected override void OnDisable() => SetFlashState(false);

    /// <summary>Sprite mode for the <see cref="UnitVisual"/> row of <paramref name="code"/>.</summary>
    public void Init(int code)
    {
        GameObject.SetActive(true);
        _currentAction = Action.StandBy;
        mainColor = Color.White;
        spRender ??= GetComponent<SpriteRenderer>();
        _templateMat ??= spRender?.Material;
        if (spRender != null) spRender.Enabled = true;
        if (skAni != null && !skAni.IsDestroyed) skAni.GameObject.SetActive(false);

        unitVisualCode = code;
        unitVisual = Lookup.Row(GameData.Instance?.UnitVisual, code);
        currentIdx = 0;
        if (unitVisual == null)
        {
            Log.Error($"CharVisual: no UnitVisual row with code {code}");
            UnitSprites = new UnitSprites();
            currentSprites = Array.Empty<Sprite>();
            return;
        }
        Transform.LocalScale = new System.Numerics.Vector3(unitVisual.visualSize);

        var mat = Lookup.Row(GameData.Instance?.MatInfo, unitVisual.matCode);
        if (spRender != null)
        {
            if (mat != null && !string.IsNullOrEmpty(mat.pallette))
            {
                spRender.Material = ResourceContainer.Instance.GetInGameMat(mat);
                originalMat = spRender.Material;
            }
            else
            {
                // a pooled unit that wore a palette look goes back to its own material
                originalMat = _templateMat;
            }
            if (originalMat == null) originalMat = spRender.Material;
            else spRender.Material = originalMat;
        }

        UnitSprites = ResourceContainer.Instance.GetUnitSprites(code);
        NextSpriteInterval = DefaultAniFrame;
        currentSprites = UnitSprites.standby.Length > 0 ? UnitSprites.standby : UnitSprites.walking;
        if (spRender != null && currentSprites.Count > 0) spRender.Sprite = currentSprites[0];
    }

    /// <summary>Skeleton mode on the template's own skeleton, with the skeleton data <paramref name="spinePath"/>.</summary>
    public void Init(string spinePath)
    {
        GameObject.SetActive(true);
        mainColor = Color.White;
        if (spRender != null) spRender.Enabled = false;
        currentIdx = 0;
        if (skAni == null || skAni.IsDestroyed)
        {
            Log.Error($"CharVisual on '{GameObject.Name}': no skeleton on the template for \"{spinePath}\"");
            return;
        }
        skAni.GameObject.SetActive(true);
        var path = SkeletonFolder + "/" + spinePath;
        var data = SkeletonData.Load(path);
        if (data == null) Log.Error($"CharVisual: no skeleton data at \"{path}\"");
        skAni.SkeletonDataAsset = data;
        AttachSkeletonRenderer();
    }

    /// <summary>Skeleton mode on a given skeleton.</summary>
    public void Init(SkeletonAnimation skeletonAnimation)
    {
        GameObject.SetActive(true);
        mainColor = Color.White;
        if (spRender != null) spRender.Enabled = false;
        skAni = skeletonAnimation;
        skAni.GameObject.SetActive(true);
        currentIdx = 0;
        AttachSkeletonRenderer();
    }

    private void AttachSkeletonRenderer()
    {
        meshRenderer = skAni?.Renderer;
        if (meshRenderer != null) meshRenderer.SortingOrder = 5;
        block = new MaterialPropertyBlock();
    }

    /// <summary>Sets <see cref="mainColor"/> and the sprite's colour.</summary>
    public void SetMainColor(Color c)
    {
        mainColor = c;
        if (spRender != null) spRender.Color = c;
    }
}
