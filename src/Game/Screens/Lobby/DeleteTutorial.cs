using System.Collections;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Storage;
using Spellstroke.Engine.UI;

namespace Spellstroke.Game.Screens.Lobby;

/// <summary>
/// A hint shown on the first <see cref="ObjCount"/> scene starts and destroyed at once from then on, counted
/// in the preferences under the hint object's name. When shown, its first child (the pointing finger)
/// appears after <see cref="FingerDelay"/> seconds of game time.
/// </summary>
public class DeleteTutorial : Behaviour
{
    public const float FingerDelay = 2.2f;
    public const string MainCameraName = "Main Camera";

    /// <summary>How many scene starts show the hint.</summary>
    public int ObjCount;
    /// <summary>The hint's text canvas, drawn through the main camera.</summary>
    public Canvas? TextCanvas;

    protected override void Start()
    {
        string key = Name;
        int n = PlayerPrefs.GetInt(key, 0);
        if (n >= ObjCount)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        // written with the store's next flush
        PlayerPrefs.SetInt(key, n + 1);
        if (TextCanvas != null) TextCanvas.WorldCamera = GameObject.Find(MainCameraName)?.GetComponent<Camera>();
        StartCoroutine(ShowFinger());
    }

    private IEnumerator ShowFinger()
    {
        yield return new WaitForSeconds(FingerDelay);
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(true);
    }
}
