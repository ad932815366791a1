using Spellstroke.Engine.Core;

namespace Spellstroke.Game.DevTools.Prototypes;

/// <summary>An empty prototype: it does nothing when it starts or at any frame.</summary>
public sealed class TestCompression : Behaviour
{
}
