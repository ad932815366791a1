namespace Spellstroke.Game.Data.Tables;

/// <summary>A text of the "Strs" table: the text of kind <see cref="kindCode"/> of the record <see cref="code"/>. Shown as its Korean text.</summary>
public class Str
{
    public int code;
    public StrKind kindCode;
    public string kor = "";
    public string eng = "";

    public override string ToString() => kor;
}

/// <summary>A text of the "EtcStrs" table, by string key. Shown as its Korean text.</summary>
public class EtcStr
{
    public string code = "";
    public string kor = "";
    public string eng = "";

    public override string ToString() => kor;
}
