/*
 * Starts and ends the white flash in both modes. The blink methods set leftWhiteBlinkTime and
 * switch the look on; Update counts the time down and switches it off. Skeletons are filled
 * through a property block, sprites by swapping the material.
 */
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Game.Battle.Units;

public partial class CharVisual
{
    /// <summary>The hit flash for <see cref="whiteBlinkTime"/>; a hit during a flash restarts it.</summary>
    public void WhiteBlink()
    {
        leftWhiteBlinkTime = whiteBlinkTime;
        SetFlashState(true);
    }

    /// <summary>The death flash for <see cref="whiteBlinkTimeWhenDie"/>.</summary>
    public void WhiteBlinkWhenDie()
    {
        leftWhiteBlinkTime = whiteBlinkTimeWhenDie;
        SetFlashState(true);
    }

    /// <summary>Switches the all-white look on or off.</summary>
    public void SetFlashState(bool isFlash)
    {
        _isFlashState = isFlash;
        if (IsSkeleton)
        {
            block ??= new MaterialPropertyBlock();
            if (isFlash)
            {
                block.SetFloat(Material.FillPhase, 1f);
                block.SetColor(Material.FillColor, Color.White);
            }
            else block.SetFloat(Material.FillPhase, 0f);
            meshRenderer?.SetPropertyBlock(block);
            return;
        }
        if (spRender == null) return;
        if (isFlash)
        {
            // The end of the flash does not turn the outline back on.
            if (previewOutline != null) previewOutline.Enabled = false;
            spRender.Material = flashMat ?? Material.FlashWhite;
            // Replaces any other tint, such as the grey of Die, and the colour stays after the
            // flash.
            spRender.Color = mainColor;
        }
        else if (originalMat != null) spRender.Material = originalMat;
    }
}
