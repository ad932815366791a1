using System.Text.Json.Serialization;
using Spellstroke.Engine.Core;
using Spellstroke.Game.Data.Formula;

namespace Spellstroke.Game.Data.Tables.AI;

/// <summary>The payload of a mob AI node: what the mob does in the state and where it aims.</summary>
public class ActionStateNode
{
    public enum ActionType
    {
        Idle = 0,
        Attack = 1,
        Move = 2,
        Appear = 3,
        Disappear = 4,
    }

    public enum TargetType
    {
        User = 0,
        Cloest = 1,
        Farest = 2,
        LowestHP = 3,
        MaxHP = 4,
    }

    public enum PosType
    {
        World = 0,
        Relative = 1,
    }

    public int id;
    public ActionType actionType;
    public TargetType target;
    public float changeIgnoreTime;
    public float changeIntervalSec;
    public int skillIdx;
    [JsonIgnore] public Expression? xExp;
    [JsonIgnore] public Expression? yExp;
    // The position formulas get no values: every name reads 0. Never written, so one map serves every node.
    private static readonly Dictionary<string, double> dic = new();
    public string xEx = "";
    public string yEx = "";
    public float x;
    public float y;
    public PosType posType;

    /// <summary>The target x: <see cref="x"/>, or the <see cref="xEx"/> formula (names read 0; "~" draws anew each read).</summary>
    public float X => string.IsNullOrEmpty(xEx) ? x : (float)(xExp ??= new Expression(xEx)).Calculate(dic);

    /// <summary>The target y, as <see cref="X"/>.</summary>
    public float Y => string.IsNullOrEmpty(yEx) ? y : (float)(yExp ??= new Expression(yEx)).Calculate(dic);

    /// <summary>Compiles the position formulas now, so a broken one stops the loading instead of a mob.</summary>
    internal void CompilePositions()
    {
        if (!string.IsNullOrEmpty(xEx)) xExp = new Expression(xEx);
        if (!string.IsNullOrEmpty(yEx)) yExp = new Expression(yEx);
    }

    public override string ToString() => actionType.ToString();
}

/// <summary>The payload of a mob AI link: its priority (lower first) and its condition.</summary>
public class ActionStateLink
{
    public int order;
    public string condition = "";
    [JsonIgnore] public Expression? conditionExpression;

    public void Init() => conditionExpression = new Expression(condition ?? "");
}

public class ActionNode : Node<ActionStateNode, ActionStateLink>
{
}

public class ActionLink : Link<ActionStateNode, ActionStateLink>
{
}

public class SE_ActionLink : LinkForSerialize<ActionStateLink>
{
}

/// <summary>The graph document inside <see cref="AI_Graph.graphJSON"/>.</summary>
public class SerializedDataForMobAI
{
    public List<ActionNode> nodes = new();
    public List<SE_ActionLink> links = new();
}
