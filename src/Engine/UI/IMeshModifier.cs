namespace Spellstroke.Engine.UI;

/// <summary>
/// A component that changes the triangle stream of the widget on its object before it is drawn
/// (every three vertices are one triangle). Called every frame the widget draws.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(List<UIVertex> verts);
}
