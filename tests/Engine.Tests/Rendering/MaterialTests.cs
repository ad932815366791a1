/*
 * Checks that shaders are looked up by exact name, that the built-in shared materials refuse
 * changes while copies accept them, and that texture scale and offset are stored in one vector.
 */
using System.Numerics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Shaders_are_found_by_name_and_an_unknown_name_is_refused()
    {
        // The double l is part of the registered name; the usual spelling finds nothing.
        Assert.Equal("Sprites/Pallette", Shader.Find("Sprites/Pallette")!.Name);
        Assert.Null(Shader.Find("Sprites/Palette"));
        var ex = Assert.Throws<ArgumentException>(() => new Material("Sprites/Palette"));
        Assert.Contains("\"Sprites/Palette\"", ex.Message);
    }

    [Fact]
    public void The_shared_materials_cannot_change_but_a_copy_can()
    {
        Assert.Throws<InvalidOperationException>(() => Material.Default.SetFloat("_FillPhase", 1));
        Assert.Throws<InvalidOperationException>(() => Material.FlashWhite.SetColor("_FillColor", Color.Red));
        // The copy takes over the source's values, as the fill phase of 1 shows, but its own
        // changes do not reach back to the shared material.
        var copy = new Material(Material.FlashWhite);
        copy.SetColor("_FillColor", Color.Red);
        Assert.Equal(Color.Red, copy.GetColor("_FillColor"));
        Assert.Equal(1f, copy.GetFloat("_FillPhase"));
        Assert.Equal(Color.White, Material.FlashWhite.GetColor("_FillColor"));
    }

    [Fact]
    public void Texture_scale_and_offset_are_the_halves_of_MainTex_ST()
    {
        var m = new Material(Shader.Default);
        Assert.Equal(Vector2.One, m.MainTextureScale);
        m.MainTextureScale = new Vector2(1, 0.25f);
        m.MainTextureOffset = new Vector2(0, 0.75f);
        // Scale fills x and y, offset fills z and w.
        Assert.Equal(new Vector4(1, 0.25f, 0, 0.75f), m.GetVector("_MainTex_ST"));
    }
}
