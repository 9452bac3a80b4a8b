/*
 * Checks that Template.Parse and Instantiate turn scene JSON into live objects, and that
 * World.Clone copies such objects. Window is the shared sample: it fills the supported field kinds
 * of Holder and links a parent to its child by id. Holder's hook list shows which lifecycle calls
 * ran and when. The later tests cover bad input, which is either logged while the rest is built or
 * refused with SceneFormatException, and inactive objects, whose components wait for activation.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Scenes;

public sealed class TemplateTests : EngineTest
{
    /// <summary>
    /// Field initializers run before the base constructor, so the folder already exists when the
    /// engine boots.
    /// </summary>
    readonly TempDir temp = new();

    /// <summary>
    /// Runs after the base constructor has booted the engine. Pointing ResourcesPath at the
    /// temporary folder lets the asset name "Texts/hello", written without an extension, find
    /// Texts/hello.txt.
    /// </summary>
    public TemplateTests()
    {
        AppInfo.Configure(new AppConfig { ResourcesPath = temp.Path });
        temp.Write("Texts/hello.txt", "hello");
    }

    public override void Dispose()
    {
        AppInfo.Reset();
        temp.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The parent's fields refer to "kid" and "kidHolder" before the text defines them, so
    /// references can only be resolved once the whole tree is known. "Other" names the object "kid"
    /// although the field holds a component, while "Peer" names the component by its own id; both
    /// must end at the same Holder.
    /// </summary>
    const string Window = """
    {
      // comments and trailing commas are allowed
      "objects": [{
        "name": "Window", "id": "win", "layer": 5, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
        "components": [{
          "type": "Engine.Tests.Scenes.Holder", "id": "main",
          "fields": {
            "Count": 7, "Speed": 1.5, "Title": "标题", "Mood": "Angry", "Flag": true,
            "V2": [1, 2], "V3": [1, 2, 3], "Tint": "#FF000080", "Tint32": [1, 2, 3], "Area": [0, 0, 10, 20],
            "Numbers": [3, 1, 2], "Ints": [9],
            "Items": [{ "Label": "first", "Target": { "ref": "kid" }, "Offset": [0, 1, 0] }, { "Label": "second" }],
            "Pair": { "A": 4, "Peer": { "ref": "kidHolder" } },
            "Child": { "ref": "kid" }, "ChildSpatial": { "ref": "kid" }, "Other": { "ref": "kid" },
            "Text": { "asset": "Texts/hello" },
            "secret": 42,
          },
        }],
        "children": [{
          "name": "Kid", "id": "kid", "active": true,
          "spatial": { "type": "Engine.Tests.Scenes.PanelSpatial", "fields": { "Size": [30, 40] } },
          "components": [{ "type": "Engine.Tests.Scenes.Holder", "id": "kidHolder", "enabled": false, "fields": { "Count": 1 } }],
        }],
      }],
    }
    """;

    [Fact]
    public void Instantiate_sets_every_kind_of_field_and_runs_create_and_enable_during_the_call()
    {
        var root = Template.Parse(Window, "window").Instantiate();

        var h = root.GetComponent<Holder>()!;
        var kid = root.Spatial.GetChild(0).Owner;
        var kidHolder = kid.GetComponent<Holder>()!;
        Assert.Equal(["created count=7", "enabled"], h.Hooks);
        // The component is disabled in the file, so it is created but gets no "enabled" entry.
        Assert.Equal(["created count=1"], kidHolder.Hooks);
        Assert.False(kidHolder.Enabled);

        Assert.Equal(5, root.Layer);
        Assert.Equal(new Vector3(1, 2, 3), root.Spatial.LocalPosition);
        Assert.Equal(90f, root.Spatial.LocalEulerAngles.Y, 3);
        Assert.Equal((7, 1.5f, "标题", Mood.Angry, true), (h.Count, h.Speed, h.Title, h.Mood, h.Flag));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3)), (h.V2, h.V3));
        // The last two hex digits are alpha: 80 hex is 128, hence 128 / 255.
        Assert.Equal(new ColorF(1f, 0f, 0f, 128 / 255f), h.Tint);
        // The file lists three numbers, so alpha falls back to 255.
        Assert.Equal(new Color32(1, 2, 3, 255), h.Tint32);
        Assert.Equal(new RectF(0, 0, 10, 20), h.Area);
        Assert.Equal([3, 1, 2], h.Numbers);
        Assert.Equal([9], h.Ints);
        Assert.Equal(["first", "second"], h.Items.Select(i => i.Label));
        Assert.Same(kid, h.Items[0].Target);
        Assert.Null(h.Items[1].Target);
        Assert.Equal((4, kidHolder), (h.Pair.A, h.Pair.Peer));
        Assert.Same(kid, h.Child);
        Assert.Same(kid.Spatial, h.ChildSpatial);
        // A reference to an object is converted to suit the field's type: the object itself for
        // Child, its Spatial for ChildSpatial, its Holder here.
        Assert.Same(kidHolder, h.Other);
        Assert.Equal("hello", h.Text!.Text);
        Assert.Equal(42, h.Secret);
        Assert.Equal(new Vector2(30, 40), Assert.IsType<PanelSpatial>(kid.Spatial).Size);
    }

    [Fact]
    public void Clone_remaps_inside_references_keeps_outside_ones_and_copies_no_private_state()
    {
        var outside = World.Create("outside");
        var source = Template.Parse(Window, "window").Instantiate();
        var h = source.GetComponent<Holder>()!;
        h.Outside = outside;
        h.Callback = () => { };
        h.RuntimeOnly.Add("copies made so far");
        // Differs from the 42 in the file, so the 5 expected in the copy can only come from the
        // live source and not from the template.
        h.Secret = 5;
        var parent = World.Create("parent").Spatial;

        var copy = World.Clone(source, parent);

        var c = copy.GetComponent<Holder>()!;
        var copyKid = copy.Spatial.GetChild(0).Owner;
        Assert.Same(parent, copy.Spatial.Parent);
        // Count is already 7 in the first entry, so field values are copied before the copy's
        // created hook runs.
        Assert.Equal(["created count=7", "enabled"], c.Hooks);
        Assert.Same(copyKid, c.Child);
        Assert.Same(copyKid, c.Items[0].Target);
        Assert.Same(copyKid.GetComponent<Holder>(), c.Pair.Peer);
        Assert.Same(copyKid.Spatial, c.ChildSpatial);
        // The target lies outside the cloned tree, so the copy points to the same object;
        // references into the tree were moved to the copy's own child above.
        Assert.Same(outside, c.Outside);
        Assert.Same(h.Text, c.Text);
        // Lists and the serializable items in them are duplicated, so editing the copy can't
        // change the source. The text asset is shared instead.
        Assert.NotSame(h.Items, c.Items);
        Assert.NotSame(h.Items[0], c.Items[0]);
        Assert.NotSame(h.Numbers, c.Numbers);
        Assert.Equal(5, c.Secret);
        Assert.Empty(c.RuntimeOnly);
        Assert.Null(c.Callback);
        Assert.Equal(new Vector2(30, 40), ((PanelSpatial)copyKid.Spatial).Size);
        Assert.False(copyKid.GetComponent<Holder>()!.Enabled);
    }

    [Fact]
    public void Cloning_a_component_returns_the_copy_s_component_and_an_inactive_source_gives_an_inactive_copy()
    {
        var source = World.Create("s");
        var h = source.AddComponent<Holder>();
        h.Count = 3;
        // The source ran its hooks while active; the copy inherits only the inactive state, so its
        // list is empty until SetActive(true) below.
        source.SetActive(false);

        var copy = World.Clone(h);

        Assert.NotSame(h, copy);
        Assert.Equal(3, copy.Count);
        Assert.False(copy.Owner.ActiveSelf);
        Assert.Empty(copy.Hooks);
        copy.Owner.SetActive(true);
        Assert.Equal(["created count=3", "enabled"], copy.Hooks);
    }

    [Fact]
    public void Bad_values_and_unknown_types_are_reported_and_the_rest_is_built()
    {
        const string json = """
        { "objects": [{ "name": "A", "components": [
            { "type": "No.Such.Component" },
            { "type": "Engine.Tests.Scenes.Holder", "fields": { "Count": "many", "Speed": 2, "Nope": 1, "Mood": "Sleepy", "Child": { "ref": "ghost" } } }
        ] }] }
        """;

        var a = Template.Parse(json, "bad.json").Instantiate();

        // The unknown component leaves no placeholder behind; the Holder is the one component on
        // the object.
        var h = Assert.Single(a.Components) as Holder;
        Assert.NotNull(h);
        // Rejected values leave the field at its default (0 and Calm), while the valid Speed
        // beside them is still applied.
        Assert.Equal((0, 2f, Mood.Calm), (h.Count, h.Speed, h.Mood));
        var errors = Texts(LogKind.Error).ToList();
        // One error each for the unknown type, the text given for Count, the mood "Sleepy" and the
        // missing id "ghost". The unknown field "Nope" is only a warning, so it doesn't add to the
        // four.
        Assert.Equal(4, errors.Count);
        Assert.Contains(errors, e => e.Contains("No.Such.Component"));
        Assert.Contains(errors, e => e.Contains("fields.Count"));
        Assert.Contains(errors, e => e.Contains("Sleepy") || e.Contains("Mood"));
        Assert.Contains(errors, e => e.Contains("ghost"));
        Assert.Contains(Texts(LogKind.Warning), w => w.Contains("Nope"));
    }

    /// <summary>
    /// Each case pairs a broken file with a word its message must hold. In order: text that ends
    /// too early, an object where a list belongs, an unknown key, a missing name, one id used by
    /// both parent and child, and a position with two numbers instead of three, reported by its
    /// path.
    /// </summary>
    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"A\" } ", "line")]
    [InlineData("{ \"objects\": {} }", "objects")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"childs\": [] } ] }", "childs")]
    [InlineData("{ \"objects\": [ { \"components\": [] } ] }", "name")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"id\": \"x\", \"children\": [ { \"name\": \"B\", \"id\": \"x\" } ] } ] }", "twice")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"position\": [1, 2] } ] }", "objects[0].position")]
    public void Malformed_files_are_refused_with_their_location(string json, string mentioned)
    {
        var e = Assert.Throws<SceneFormatException>(() => Template.Parse(json, "f.json"));
        Assert.Contains(mentioned, e.Message);
        Assert.StartsWith("f.json", e.Message);
    }

    [Fact]
    public void An_inactive_object_in_a_template_creates_its_components_only_when_activated()
    {
        const string json = """{ "objects": [{ "name": "A", "children": [{ "name": "B", "active": false, "components": [{ "type": "Engine.Tests.Scenes.Holder" }] }] }] }""";
        var a = World.Instantiate(Template.Parse(json, "t"));
        var b = a.Spatial.GetChild(0).Owner;
        var h = b.GetComponent<Holder>()!;
        // The component can be found before activation, but its created hook hasn't run yet.
        Assert.Empty(h.Hooks);
        b.SetActive(true);
        Assert.Equal(["created count=0", "enabled"], h.Hooks);
    }
}
