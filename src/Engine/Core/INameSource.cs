namespace Spellstroke.Engine.Core;

/// <summary>Makes an object's name when it is first read (see <see cref="GameObject.SetNameSource"/>).</summary>
public interface INameSource
{
    string MakeName();
}
