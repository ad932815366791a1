using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.UI;

/// <summary>
/// Base of the mesh effects: a behaviour on a widget's object whose <see cref="ModifyMesh"/> the widget calls
/// while the effect is enabled and active. <see cref="Graphic"/> is the widget on the same object.
/// </summary>
public abstract class BaseMeshEffect : Behaviour, IMeshModifier
{
    public Graphic? Graphic => GetComponent<Graphic>();

    public abstract void ModifyMesh(List<UIVertex> verts);
}
