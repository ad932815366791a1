namespace Spellstroke.Game.Screens.Lobby;

/// <summary>A lobby page; its title is the text of its page key.</summary>
public interface IPage
{
    string GetPageName();
}
