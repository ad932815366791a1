namespace Spellstroke.Soak.Play;

/// <summary>
/// One thing a player does on a lobby page between runs, through its buttons. <see cref="Run"/> returns null
/// when it went as the page promised (including "nothing to buy"), else what went wrong. It starts and ends on
/// the home page.
/// </summary>
public abstract class LobbyAction
{
    public abstract string Name { get; }

    public abstract string? Run(HeadlessPlayer player, System.Random rng);
}
