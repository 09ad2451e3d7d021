/*
 * Tests Material as a store of named shader inputs: setting and reading values, the defaults for
 * unset names, copying, and the cost of repeated writes. Only the allocation test needs an engine,
 * and just to get a texture.
 */
using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Inputs_keep_the_last_value_set_under_their_name_and_unset_ones_read_as_defaults()
    {
        var material = new Material();
        material.SetFloat("interpolate", 0.25f);
        material.SetFloat("interpolate", 0.75f);
        material.SetTextureScale("texture0", new Vector2(1, 0.5f));

        Assert.Equal(0.75f, material.GetFloat("interpolate"));
        // Setting the same name again replaced the value and did not add a second entry.
        Assert.Equal(1, material.FloatCount);
        Assert.Equal(0f, material.GetFloat("dx"));
        // An unset float reads as 0, so HasFloat is the way to tell it from one that was set to 0.
        Assert.False(material.HasFloat("dx"));
        // The main texture's scale is the one stored under "texture0", which was set by name
        // above.
        Assert.Equal(new Vector2(1, 0.5f), material.MainTextureScale);
        Assert.Equal(Vector2.Zero, material.MainTextureOffset);
        // An unset scale is one and an unset offset is zero, which together leave texture
        // coordinates unchanged.
        Assert.Equal(Vector2.One, material.GetTextureScale("_MainTex2"));
        Assert.Null(material.GetTexture("_MainTex2"));
    }

    [Fact]
    public void A_copy_starts_with_the_same_values_and_then_goes_its_own_way()
    {
        var original = new Material();
        original.SetFloat("dy", 0.064f);
        original.MainTextureOffset = new Vector2(0, 0.1f);

        var copy = new Material(original);
        // The change is made in the copy and then both are read, so storage shared between the two
        // would show as 1 in the first.
        copy.SetFloat("dy", 1f);

        Assert.Equal(0.064f, original.GetFloat("dy"));
        Assert.Equal(1f, copy.GetFloat("dy"));
        Assert.Equal(new Vector2(0, 0.1f), copy.MainTextureOffset);
        Assert.Same(original.Shader, copy.Shader);
    }

    [Fact]
    public void Setting_inputs_every_frame_allocates_nothing()
    {
        var material = new Material();
        using var fixture = new EngineFixture();
        var texture = fixture.Engine.Graphics.CreateRenderTarget(4, 4);
        void Frame(float f)
        {
            material.SetFloat("interpolate", f);
            material.SetFloat("interpolateI", 1 - f);
            material.SetTexture("_MainTex2", texture);
            material.MainTextureScale = new Vector2(1, f);
        }
        // The first call may allocate, as it adds the entries. It runs before the measurement, so
        // that the measured frames only overwrite existing names.
        Frame(0);

        var allocated = SteadyFrames.AllocatedBy(() =>
        {
            for (var i = 0; i < 100; i++)
                Frame(i / 100f);
        });

        Assert.Equal(0, allocated);
    }
}
