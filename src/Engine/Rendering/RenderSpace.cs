using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;

namespace Spellstroke.Engine.Rendering;

/// <summary>World items go through the camera; screen items are in reference pixels (origin bottom-left).</summary>
public enum RenderSpace { World, Screen }
