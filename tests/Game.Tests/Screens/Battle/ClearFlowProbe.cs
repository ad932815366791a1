using Spellstroke.Engine.Core;

namespace Spellstroke.Game.Tests.Screens.Battle;

/// <summary>Calls back whenever its object is shown.</summary>
internal sealed class ClearFlowProbe : Behaviour
{
    public Action? Seen;

    protected override void OnEnable() => Seen?.Invoke();
}
