using Spellstroke.Engine.Core;

namespace Spellstroke.Game.Data.Services;

/// <summary>
/// Put on every instance a pool makes: tells the instance's entry when its object starts or stops being active in
/// the hierarchy. An instance switched off reads as free once its own OnDisable moments have run.
/// </summary>
internal sealed class PoolSlot : Behaviour
{
    internal SummonObjAndTime? entry;

    protected override void OnEnable() => entry?.SetLive(true);

    // a destroy runs it too, before the object reads as destroyed
    protected override void OnDisable() => entry?.SetLive(false);
}
