/*
 * Checks when shared assets get their load and destroy hooks as their set is loaded and unloaded,
 * and how templates build scene objects. Probe writes each hook call into a journal, so a test can
 * compare the exact order and number of calls.
 */
using Trailcast.Platform.Assets;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.Assets;

public sealed class AssetSetTests
{
    private sealed class Probe : SharedAsset, ISerializationCallbacks
    {
        public List<string> Journal { get; } = [];

        public void OnAfterDeserialize() => Journal.Add("after-deserialize");

        protected override void OnLoaded() => Journal.Add("loaded");

        protected override void OnDestroyed() => Journal.Add("destroyed");
    }

    [Fact]
    public void Loading_runs_the_data_hook_then_the_load_hook_and_unloading_destroys()
    {
        var set = new AssetSet();
        var probe = set.Add(new Probe(), "probe");

        set.Load();
        // A second load must not run the hooks again; the journal would then hold them twice.
        set.Load();
        set.Unload();

        Assert.Equal(["after-deserialize", "loaded", "destroyed"], probe.Journal);
        Assert.True(probe.IsDestroyed);
        Assert.Equal("probe", probe.ToString());
    }

    /// <summary>
    /// The set is loaded while empty, so the hooks can only come from Add itself.
    /// </summary>
    [Fact]
    public void An_asset_added_to_a_loaded_set_loads_at_once()
    {
        var set = new AssetSet();
        set.Load();

        var probe = set.Add(new Probe());

        Assert.Equal(["after-deserialize", "loaded"], probe.Journal);
    }

    private sealed class Marker : Component;

    [Fact]
    public void A_template_builds_a_fresh_subtree_on_each_instantiation()
    {
        using var fixture = new EngineFixture();
        var engine = fixture.Engine;
        var parent = engine.CreateObject("list");
        // The builder gets the parent passed to Instantiate and runs once per call, which gives
        // two separate cells.
        var template = new Template<Marker>(under => under.CreateChild("cell").AddComponent<Marker>());

        var first = template.Instantiate(parent);
        var second = template.Instantiate(parent);

        Assert.NotSame(first, second);
        Assert.Equal(2, parent.Children.Count);
        Assert.All(parent.Children, child => Assert.Equal("cell", child.Name));
    }
}
