using System.Collections;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// Decorative rising bars: 20 bars made from <see cref="obj"/> at Awake, one sent up every
/// <see cref="summonInterval"/> seconds; a bar that finds all 20 busy is skipped. Nothing is created later.
/// </summary>
public class UI_BarEffect : Behaviour
{
    public const int BarCount = 20;

    public GameObject? obj;
    public float minHeight, maxHeight;
    public float MaxY = 300;
    public float minX, maxX;
    public float speed = 200;
    public GameObject?[] objs = new GameObject?[BarCount];
    public float summonInterval;
    public float leftTime;

    protected override void Awake()
    {
        if (obj == null) return;
        for (int i = 0; i < objs.Length; i++)
        {
            var o = Templates.Clone(obj, Transform);
            o?.SetActive(false);
            objs[i] = o;
        }
    }

    protected override void Update()
    {
        leftTime -= Time.DeltaTime;
        if (leftTime >= 0) return;
        leftTime = summonInterval;
        StartCoroutine(ImageProcess(getImage()));
    }

    /// <summary>The image of the first idle bar, or null when all are busy.</summary>
    public Image? getImage()
    {
        foreach (var o in objs)
            if (o != null && !o.IsDestroyed && !o.ActiveSelf) return o.GetComponent<Image>();
        return null;
    }

    public IEnumerator ImageProcess(Image? image)
    {
        if (image == null) yield break;
        var rt = image.RectTransform;
        rt.SizeDelta = new Vector2(10, GameRandom.Range(minHeight, maxHeight));
        var pos = new Vector2(GameRandom.Range(minX, maxX), 0);
        rt.AnchoredPosition = pos;
        image.GameObject.SetActive(true);
        while (pos.Y < MaxY)
        {
            pos.Y += speed * Time.DeltaTime;
            rt.AnchoredPosition = pos;
            yield return null;
        }
        image.GameObject.SetActive(false);
    }
}
