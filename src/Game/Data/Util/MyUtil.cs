using System.Numerics;
using Spellstroke.Engine.Core;

namespace Spellstroke.Game.Data.Util;

public static class MyUtil
{
    /// <summary>
    /// Puts the object under parent with local position 0, no world rotation and local scale 1; with update it is
    /// deactivated and re-activated so its enable-time behaviour runs again.
    /// </summary>
    public static void SetParentAndInit(GameObject my, Transform parent, bool update)
    {
        var t = my.Transform;
        t.SetParent(parent);
        t.LocalPosition = Vector3.Zero;
        t.Rotation = 0;
        t.LocalScale = Vector3.One;
        if (update)
        {
            my.SetActive(false);
            my.SetActive(true);
        }
    }
}
