namespace Spellstroke.Engine.Desktop.Text;

/// <summary>The eight directions an outline is drawn in (every 45 degrees from +x), as unit x and y.</summary>
internal static class OutlineOffsets
{
    public const int Count = 8;
    public static readonly float[] Cos = new float[Count], Sin = new float[Count];

    static OutlineOffsets()
    {
        for (int k = 0; k < Count; k++)
        {
            float ang = k * MathF.PI / 4f;
            Cos[k] = MathF.Cos(ang);
            Sin[k] = MathF.Sin(ang);
        }
    }
}
