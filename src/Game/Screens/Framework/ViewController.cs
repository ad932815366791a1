using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;

namespace Spellstroke.Game.Screens.Framework;

/// <summary>A component on a UI object that knows its own rectangle; the base of lists and their cells.</summary>
public class ViewController : Behaviour
{
    /// <summary>The object's own rectangle, looked up on first use.</summary>
    public RectTransform? cachedRectTransform;

    public RectTransform CachedRectTransform => cachedRectTransform ??= (RectTransform)Transform;

    /// <summary>A title for whoever shows this view; none by default.</summary>
    public virtual string Title
    {
        get => "";
        set { }
    }

    protected override void OnAttached()
    {
        base.OnAttached();
        if (GameObject.Transform is not RectTransform)
            throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' needs a RectTransform: create the object with transform: new RectTransform()");
    }
}
