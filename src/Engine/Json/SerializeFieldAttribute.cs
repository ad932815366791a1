namespace Spellstroke.Engine.Json;

/// <summary>Marks a non-public field that the JSON reader and writer still handle, under its own name.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}
