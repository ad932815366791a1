namespace Spellstroke.Content;

/// <summary>
/// Template paths only the content names (the game reaches them through paths in the data); the paths game
/// code names are in <see cref="Spellstroke.Game.Data.Services.TemplatePaths"/>. Folders end with "/".
/// </summary>
public static class ContentTemplatePaths
{
    /// <summary>Bowl visuals: missiles, beams, areas and one-shot bowl pictures.</summary>
    public const string BowlFolder = "Prefebs/Bowl/";

    /// <summary>One-shot effects: hits, deaths, reflections, summons.</summary>
    public const string EffectFolder = "Prefebs/Fx/";

    /// <summary>Looping buff visuals.</summary>
    public const string BuffFolder = "Prefebs/Fx/Buff/";

    /// <summary>Skeleton looks mob rows may name (folder + name + "_skeleton").</summary>
    public const string SkeletonLookFolder = "Prefebs/MobLook/";

    public const string FriendSummonFx = "Prefebs/Fx/friend_summon";

    /// <summary>The equipment drops: the shipped data's one and one per kind.</summary>
    public const string ItemEquipment = "Prefebs/itemEquipment";
    public const string ItemWeapon = "Prefebs/itemWeapon";
    public const string ItemArmor = "Prefebs/itemArmor";
    public const string ItemAccessory = "Prefebs/itemAccessory";
    public const string ItemFellow = "Prefebs/itemFellow";

    /// <summary>A stage card of the lobby's world map (cloned by the list as it scrolls).</summary>
    public const string StageCard = "Prefebs/Lobby/StageLobby";

    /// <summary>A skill cell of the lobby's skill page (cloned by the list as it scrolls).</summary>
    public const string MagicCell = "Prefebs/Lobby/MagicCell";

    /// <summary>A reward of the stage-reward panel's list.</summary>
    public const string StageRewardCell = "Prefebs/Lobby/StageRewardCell";

    /// <summary>A mob walking down the stage preview.</summary>
    public const string PreviewWalker = "Prefebs/Lobby/PreviewMob";

    /// <summary>An inventory cell of the equipment page, and one of the fusion list.</summary>
    public const string EquipmentCell = "Prefebs/Lobby/EquipmentCell";
    public const string EquipmentFusionCell = "Prefebs/Lobby/EquipmentFusionCell";

    /// <summary>A companion cell of the lobby's companion list.</summary>
    public const string FriendCell = "Prefebs/Lobby/FriendCell";
}
