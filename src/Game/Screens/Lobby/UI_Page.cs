using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Screens.Lobby;

/// <summary>
/// The lobby's page host: one page shown at a time under the title bar, the lobby's own top bar on the lobby
/// page and the other top bar on every other page. Shows the lobby page when enabled; every switch (also to
/// the page already shown) and the window closing save the player's state.
/// </summary>
public class UI_Page : Behaviour
{
    public Label? title;
    public GameObject? lobby;
    /// <summary>The back-to-lobby button (the scene binds it).</summary>
    public GameObject? toLobbyBtn;
    /// <summary>The page shown now (none before the first switch).</summary>
    public GameObject? preObj;
    public GameObject? LobbyTop;
    public GameObject? OtherTop;

    protected override void OnEnable() => ShowPage(lobby);

    protected override void OnApplicationQuit() => SaveState();

    /// <summary>
    /// Shows the page: its title, the top bar that goes with it, the page on and the page before off, then a
    /// save. An object without an <see cref="IPage"/> is refused with an error line and changes nothing.
    /// </summary>
    public void ShowPage(GameObject? obj)
    {
        var page = obj?.GetComponent<IPage>();
        if (obj == null || page == null)
        {
            Log.Error($"UI_Page on '{Name}': {(obj == null ? "no page object" : $"'{obj.Name}' has no IPage component")}; the shown page stays");
            return;
        }

        if (title != null) title.Text = page.GetPageName();
        bool isLobby = obj == lobby;
        LobbyTop?.SetActive(isLobby);
        OtherTop?.SetActive(!isLobby);
        obj.SetActive(true);
        if (preObj != null && preObj != obj) preObj.SetActive(false);
        preObj = obj;
        SaveState();
    }

    private static void SaveState() => UserData.Instance.Save();
}
