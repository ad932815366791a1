namespace Spellstroke.Game.Data.Tables;

/// <summary>
/// The key of an <see cref="EtcStr"/> row. No string becomes one by itself: the keys the code reads are the
/// members of <see cref="EtcKeys"/> (each one required by the lint), and a key taken from game data (a
/// property's name) is made by <see cref="FromData"/>, which the lint leaves to the data.
/// </summary>
public readonly record struct EtcKey
{
    private readonly string? _code;

    private EtcKey(string code) => _code = code;

    /// <summary>The row's code; empty for the default key.</summary>
    public string Code => _code ?? "";

    /// <summary>A key the code reads; only <see cref="EtcKeys"/> declares them.</summary>
    internal static EtcKey Declare(string code) => new(code);

    /// <summary>A key read from game data (a property's name, a record's field): the lint requires no row for it.</summary>
    public static EtcKey FromData(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        return new(code);
    }

    public override string ToString() => Code;
}
