/*
 * Holds one event row as flat fields whose names carry the button and outcome numbers, so
 * btn2value3 is outcome 3 of button 2. BtnType and OutcomeProbs turn a button number into those
 * fields, and answer None or three zero weights for a number outside 1 to 3. The text properties
 * go through Text, which looks a string up by the row's code and a StrKind and keeps the row it
 * finds. The class only supplies data: it neither draws an outcome nor charges a cost.
 */
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Data.Tables;

/// <summary>
/// A random-event dialog with up to three buttons, each with a cost and up to three weighted outcomes.
/// Its texts come from the "Strs" table; a missing text reads as empty.
/// </summary>
public class RandomEvent
{
    public enum EventType { None = 0, Cancel = 1, Stat = 2, Damage = 3, Gold = 4, SpecialCharge = 5, Tile = 6, Mob = 7 }

    /// <summary>
    /// Serves two roles: the cost of a button (btn1costType) and the kind of an outcome
    /// (btn1value1type).
    /// </summary>
    public enum CostType
    {
        None = 0, Stat = 1, Damage = 2, Gold = 3, SpecialCharge = 4, Heal = 5,
        DamageByRate = 6, HealByRate = 7, SpecialChargeByRate = 8, Skill = 9, Exp = 10,
    }

    public int code;
    /// <summary>
    /// The link is not optional, so a 0 here must name a Stage row too.
    /// </summary>
    [RowRef("Stage")] public int stage;
    public string image = "";
    public EventType btn1type, btn2type, btn3type;
    public CostType btn1costType, btn2costType, btn3costType;
    public int btn1costValue, btn2costValue, btn3costValue;
    /// <summary>
    /// OutcomeProbs copies these into a new array in outcome order, so index 0 is value1 and
    /// changing the array leaves the row as it was.
    /// </summary>
    public int btn1value1prob, btn1value2prob, btn1value3prob, btn2value1prob, btn2value2prob, btn2value3prob, btn3value1prob, btn3value2prob, btn3value3prob;
    /// <summary>
    /// "{0}" becomes each field's own name: btn2value3 is checked against LvUpReward only while
    /// btn2value3type is Skill. Renaming a value field without its type field makes RowLink throw.
    /// </summary>
    [RowRef("LvUpReward", When = "{0}type", Is = CostType.Skill, Note = "an outcome of kind Skill")]
    public int btn1value1, btn1value2, btn1value3, btn2value1, btn2value2, btn2value3, btn3value1, btn3value2, btn3value3;
    /// <summary>
    /// These must stay CostType, because RowLink rejects a condition whose value is of another type
    /// than the field.
    /// </summary>
    public CostType btn1value1type, btn1value2type, btn1value3type, btn2value1type, btn2value2type, btn2value3type, btn3value1type, btn3value2type, btn3value3type;
    [RowRef("UnitVisual", Optional = true)] public int unitVisual;
    public float eventProb;
    [NonSerialized] private Str? _eventDesc, _btn1text, _btn2text, _btn3text;
    [NonSerialized] private Str? _btn1value1text, _btn1value2text, _btn1value3text, _btn2value1text, _btn2value2text, _btn2value3text, _btn3value1text, _btn3value2text, _btn3value3text;
    public string btn1value1image = "", btn1value2image = "", btn1value3image = "", btn2value1image = "", btn2value2image = "", btn2value3image = "", btn3value1image = "", btn3value2image = "", btn3value3image = "";
    public string npcObjPath = "", npcObjReadyPath = "", npcObjActivePath = "";
    public string npcTextReady = "", npcTextActive = "";
    public string btn1icon = "", btn2icon = "", btn3icon = "";
    /// <summary>
    /// Caches for NpcTextReady and NpcTextActive, which read the string table and not the
    /// npcTextReady and npcTextActive fields.
    /// </summary>
    [NonSerialized] private Str? _npcTextReady, _npcTextActive;

    public string EventDesc => Text(ref _eventDesc, StrKind.RandomEvent_eventDesc);
    public string Btn1text => Text(ref _btn1text, StrKind.RandomEvent_btn1text);
    public string Btn2text => Text(ref _btn2text, StrKind.RandomEvent_btn2text);
    public string Btn3text => Text(ref _btn3text, StrKind.RandomEvent_btn3text);
    public string Btn1value1text => Text(ref _btn1value1text, StrKind.RandomEvent_btn1value1text);
    public string Btn1value2text => Text(ref _btn1value2text, StrKind.RandomEvent_btn1value2text);
    public string Btn1value3text => Text(ref _btn1value3text, StrKind.RandomEvent_btn1value3text);
    public string Btn2value1text => Text(ref _btn2value1text, StrKind.RandomEvent_btn2value1text);
    public string Btn2value2text => Text(ref _btn2value2text, StrKind.RandomEvent_btn2value2text);
    public string Btn2value3text => Text(ref _btn2value3text, StrKind.RandomEvent_btn2value3text);
    public string Btn3value1text => Text(ref _btn3value1text, StrKind.RandomEvent_btn3value1text);
    public string Btn3value2text => Text(ref _btn3value2text, StrKind.RandomEvent_btn3value2text);
    public string Btn3value3text => Text(ref _btn3value3text, StrKind.RandomEvent_btn3value3text);
    public string NpcTextReady => Text(ref _npcTextReady, StrKind.RandomEvent_npcTextReady);
    public string NpcTextActive => Text(ref _npcTextActive, StrKind.RandomEvent_npcTextActive);

    /// <summary>Button b (1..3): its type.</summary>
    public EventType BtnType(int b) => b switch { 1 => btn1type, 2 => btn2type, 3 => btn3type, _ => EventType.None };

    /// <summary>The three outcome weights of button b (1..3).</summary>
    public int[] OutcomeProbs(int b) => b switch
    {
        1 => [btn1value1prob, btn1value2prob, btn1value3prob],
        2 => [btn2value1prob, btn2value2prob, btn2value3prob],
        3 => [btn3value1prob, btn3value2prob, btn3value3prob],
        _ => [0, 0, 0],
    };

    /// <summary>
    /// The ref parameter lets one method fill whichever cache field the property passes. A lookup
    /// that finds nothing leaves the cache null, so the next read searches again; a found row stays
    /// even if code changes later.
    /// </summary>
    private string Text(ref Str? cache, StrKind kind) => (cache ??= GameData.FindStr(code, kind))?.kor ?? "";
}
