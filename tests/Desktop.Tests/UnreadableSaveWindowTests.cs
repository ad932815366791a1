using System.Numerics;
using Spellstroke.Content;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Desktop.Drawing;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Storage;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Framework;
using Xunit.Abstractions;

namespace Spellstroke.Desktop.Tests;

/// <summary>A save that cannot be read, told in the real window when the game starts from its data folder.</summary>
public class UnreadableSaveWindowTests(ITestOutputHelper output)
{
    // The notice's own backing colour, seen through at 248 of 255.
    private static readonly Color PanelColour = Color.FromBytes(70, 18, 28);

    // A point of the panel that no text covers: just inside its left edge, halfway down.
    private static Vector2 BarePoint(RectTransform panel)
    {
        var c = new Vector3[4];
        panel.GetWorldCorners(c);
        float left = c.Min(p => p.X), top = c.Min(p => p.Y), bottom = c.Max(p => p.Y);
        return new Vector2(left + 8, (top + bottom) / 2);
    }

    private static float Distance(Color a, Color b) =>
        MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    private static Color At(DesktopHost host, FrameCapture frame, Vector2 at)
    {
        var w = host.VirtualToWindow(at);
        return frame.GetPixel((int)w.X, (int)w.Y);
    }

    [WindowFact]
    public void A_save_cut_short_with_no_backup_is_told_over_the_lobby_and_then_fades()
    {
        using var data = new TempFolder("unreadable-window");
        string prefs = data.Combine(PreferenceStore.FileName);
        File.WriteAllText(prefs, "{\"strings\":{\"SaveData\":\"{\\\"gold\\\":5");

        var (shown, detail, kept, onPanel, afterFade, text) = SharedHost.Run(host =>
        {
            WindowWorld.Fresh(seed: 3);
            try
            {
                // as the program starts: the store read from the data folder, the start-up hook, the first scene
                PlayerPrefs.Configure(data.Path);
                WindowWorld.LoadGame();
                ContentRegistry.OpenFirstScene(ContentRegistry.DefaultScene);
                host.StepFrames(3);

                var notice = GameObject.FindObjectOfType<SaveNotice>()!;
                var panel = (RectTransform)GameObject.Find("LoadPanel")!.Transform;
                bool shown = notice.IsTellingLoad && panel.GameObject.ActiveInHierarchy;
                var frame = host.StepAndCapture();
                Shots.Save(frame, "unreadable-save", output);
                var at = BarePoint(panel);
                var onPanel = At(host, frame, at);
                string kept = Path.GetFileName(Directory.GetFiles(data.Path, "prefs.json.corrupt-*").Single());

                WindowWorld.Step(host, "the notice fades by itself", () => !notice.IsTellingLoad,
                    (int)((SaveNotice.LoadHoldSeconds + SaveNotice.FadeSeconds) * 60) + 60);
                var afterFade = At(host, host.StepAndCapture(), at);
                return (shown, notice.LoadDetail, kept, onPanel, afterFade, notice.LoadHeading);
            }
            finally
            {
                WindowWorld.BackToDemo(host);
                // the notice outlives scene loads: put it away with the test's data folder
                foreach (var n in GameObject.FindObjectsOfType<SaveNotice>()) GameObject.Destroy(n.GameObject);
                PlayerPrefs.Use(PreferenceStore.InMemory());
                host.StepFrames(1);
            }
        });

        Assert.True(shown, "the notice of the unreadable save is not on screen");
        Assert.Equal(SaveNotice.StartedNewHeading, text);
        Assert.Equal(SaveNotice.KeptFileLine + kept + "\n" + SaveNotice.FolderLine + data.Path, detail);
        Assert.True(Distance(PanelColour, onPanel) < 0.06f, $"the panel's place shows {onPanel}");
        // the same point once the notice is gone shows the lobby, not the panel's colour
        Assert.True(Distance(PanelColour, afterFade) > 0.1f, $"after the fade the place still shows {afterFade}");
    }
}
