namespace Spellstroke.Soak.Checks;

/// <summary>A check that failed, with what replays it: the seed, the run, the stage and floor, and the frame.</summary>
public sealed record Fault(string Check, int Seed, int Run, int Stage, int Floor, int Frame, string Detail)
{
    public override string ToString() =>
        $"fault {Check}: seed {Seed}, run {Run}, stage {Stage}, floor {Floor}, frame {Frame}: {Detail}";
}
