namespace Spellstroke.Engine.Core;

/// <summary>Named layers (32 at most) and masks built from their names.</summary>
public static class Layers
{
    private static readonly string[] Names = new string[32];

    static Layers() => ResetNames();

    internal static void ResetNames()
    {
        Array.Clear(Names);
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>Gives a name to a layer slot.</summary>
    public static void Define(int index, string name) => Names[index] = name;

    /// <summary>The layer of a name; a new name takes the first free slot from 8 up.</summary>
    public static int Index(string name)
    {
        for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
        for (int i = 8; i < 32; i++)
            if (Names[i] == null) { Names[i] = name; return i; }
        throw new InvalidOperationException($"No free layer for \"{name}\"");
    }

    /// <summary>The layer of a name, or -1 when no layer has it.</summary>
    public static int Lookup(string name)
    {
        for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }

    public static string NameOf(int index) => index is >= 0 and < 32 ? Names[index] ?? "" : "";

    /// <summary>A mask with the bits of the named layers.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names) mask |= 1 << Index(n);
        return mask;
    }
}
