using Spellstroke.Content;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Tests.World;

/// <summary>The developer scenes as the program opens them with --scene.</summary>
internal sealed partial class TestWorld
{
    public sealed partial class Options
    {
        /// <summary>The shipped game with every scene and template, the named scene opened directly and its first frame run.</summary>
        public Options OpenScene(string name) =>
            ShippedData().PlayerState().AnswerCards()
                .Content(w =>
                {
                    ContentRegistry.RegisterAll();
                    ContentRegistry.RegisterDataTemplates(w.Data);
                })
                .Scene(w =>
                {
                    PlayData.Instance.ApplyUserLevel();
                    ContentRegistry.OpenFirstScene(name);
                    w.Host.Step();
                });
    }
}
