/*
 * Checks how views look up bound objects, text values and sprites by name, and what they log when
 * a look-up fails. The constructor gives each test a fresh view whose list holds a scene object, a
 * sprite and a repeated name. The name map is built from that list at the first look-up, so a test
 * must add its bindings before it asks for one. Expected errors are compared as whole ordered
 * lists, so the order of the look-ups matters as much as their results.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;

namespace MyGameUtils.Tests.Ui;

public class ViewBindingTests : UiFixture
{
    readonly UIViewBase view;
    readonly SceneObject button;
    readonly UiSprite sprite = UiSprite.Whole(new UiTexture("t", 2, 2));

    public ViewBindingTests()
    {
        var host = Child("View", Vector2.Zero, new Vector2(10, 10));
        view = host.Owner.AddComponent<UIViewBase>();
        button = Child("Btn", Vector2.Zero, new Vector2(10, 10), host).Owner;
        button.AddComponent<UiImage>();
        view.ObjList.Add(new ViewBindItem("Btn", button));
        view.ObjList.Add(new ViewBindItem("Icon", sprite));
        // Repeats "Btn" with a different target, so a map in which the last entry won would return
        // the host and fail the identity checks.
        view.ObjList.Add(new ViewBindItem("Btn", host.Owner));
    }

    [Fact]
    public void Look_ups_by_type()
    {
        Assert.Same(button.Spatial, view.GetCommon<UiRect>("Btn"));
        Assert.Same(button.Spatial, view.GetCommon<Spatial>("Btn"));
        Assert.Same(button, view.GetCommon<SceneObject>("Btn"));
        Assert.Same(button.GetComponent<UiImage>(), view.GetCommon<UiImage>("Btn"));
        // A base type finds the derived component: the button carries only a UiImage.
        Assert.Same(button.GetComponent<UiImage>(), view.GetCommon<UiGraphic>("Btn"));
        Assert.Same(sprite, view.GetCommon<UiSprite>("Icon"));
        Assert.Same(sprite, view.GetCommon<EngineObject>("Icon"));
        // The first binding of a name wins; the duplicate is reported once, when the map is built.
        Assert.Equal(["ViewObj有重复的Name:Btn"], Errors);
    }

    [Fact]
    public void Failures_answer_nothing_with_their_messages()
    {
        // This first look-up also builds the map, which is why the duplicate message leads the
        // list below although the look-up itself logs nothing.
        Assert.Null(view.GetCommon<UiLabel>("Btn")); // missing component: no message
        Assert.Null(view.GetCommon<UiRect>("Icon"));
        Assert.Null(view.GetCommon<UiImage>("Icon"));
        Assert.Null(view.GetCommon<UiSprite>("Btn"));
        Assert.Null(view.GetCommon<SceneObject>("Nope"));
        Assert.Equal(
        [
            "ViewObj有重复的Name:Btn",
            "强制转换错误,name:Icon| type:Engine.UI.UiRect",
            "强制转换错误,name:Icon| type:Engine.UI.UiImage",
            "强制转换错误,name:Btn| type:Engine.UI.UiSprite",
            "没有绑定此物体:[Nope]",
        ], Errors);
    }

    [Fact]
    public void A_destroyed_binding_counts_as_missing_for_every_kind_of_look_up()
    {
        // Builds the map while the button is alive, so the entry exists before the destruction and
        // the duplicate message is gone with the clear below.
        Assert.Same(button, view.GetCommon<SceneObject>("Btn"));
        World.Destroy(button);
        Step(); // destruction takes effect at the end of the frame
        Console.Clear();

        // The name is still in the map, so the message is the failed cast and not the one for an
        // unbound name.
        Assert.Null(view.GetCommon<SceneObject>("Btn"));
        Assert.Null(view.GetCommon<UiRect>("Btn"));
        Assert.Null(view.GetCommon<UiImage>("Btn"));
        Assert.Null(view.GetCommon<EngineObject>("Btn"));
        Assert.Equal(
        [
            "强制转换错误,name:Btn| type:Engine.SceneObject",
            "强制转换错误,name:Btn| type:Engine.UI.UiRect",
            "强制转换错误,name:Btn| type:Engine.UI.UiImage",
            "强制转换错误,name:Btn| type:Engine.EngineObject",
        ], Errors);
    }

    [Fact]
    public void The_map_is_built_once_so_later_bindings_are_not_seen()
    {
        Assert.True(view.IsObjExsit("Btn"));
        view.ObjList.Add(new ViewBindItem("Late", button));
        Assert.False(view.IsObjExsit("Late"));
        // Three items were bound at the first look-up, two of them as "Btn", which leaves the keys
        // "Btn" and "Icon".
        Assert.Equal(2, view.GetObjDict().Count);
    }

    /// <summary>
    /// Numbers tolerate surrounding spaces but the bool does not: " 1 " gives 1 and 1f, yet false.
    /// Only the exact texts "true" and "1" give true here, and "12.5" is no int, so it gives 0.
    /// </summary>
    [Theory]
    [InlineData("12", 12, 12f, true, false)]
    [InlineData("12.5", 0, 12.5f, true, false)]
    [InlineData("abc", 0, 0f, true, false)]
    [InlineData("true", 0, 0f, true, true)]
    [InlineData("True", 0, 0f, true, false)]
    [InlineData("1", 1, 1f, true, true)]
    [InlineData(" 1 ", 1, 1f, true, false)]
    [InlineData("yes", 0, 0f, true, false)]
    public void Value_getters_convert_the_text(string text, int i, float f, bool _, bool b)
    {
        // Under a culture with a decimal comma "12.5" could parse differently; the finally block
        // restores the culture even when an assertion throws.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var values = World.Create("V").AddComponent<ValueViewBase>();
            values.ObjList.Add(new ViewValueItem { Name = "k", Val = text });
            Assert.Equal(i, values.Getint("k"));
            Assert.Equal(f, values.Getfloat("k"));
            Assert.Equal(text, values.Getstring("k"));
            Assert.Equal(b, values.Getbool("k"));
            Assert.Equal(0, values.Getint("missing"));
            // Single also proves that text which fails to convert, such as "abc", logs nothing;
            // only the missing name does.
            Assert.Equal("没有绑定此物体:[missing]", Errors.Single());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Sprite_table_answers_by_name_and_its_first_entry()
    {
        var table = World.Create("S").AddComponent<SpritePrefab>();
        // An empty table answers null without an error, as the list at the end shows.
        Assert.Null(table.GetMainSprite());
        var other = UiSprite.Whole(new UiTexture("o", 2, 2));
        var table2 = World.Create("S2").AddComponent<SpritePrefab>();
        table2.SpriteList.Add(new SpritePrefab.SpriteData("a", sprite));
        table2.SpriteList.Add(new SpritePrefab.SpriteData("a", other));
        table2.SpriteList.Add(new SpritePrefab.SpriteData("b", other));
        Assert.Same(sprite, table2.GetMainSprite());
        Assert.Same(other, table2.GetSprite("b"));
        Assert.Null(table2.GetSprite("c"));
        // With false a missing name stays silent; the call without the flag and the one with true
        // each log, in differently worded messages.
        Assert.Null(table2.GetSprite("d", false));
        Assert.Null(table2.GetSprite("e", true));
        Assert.Equal(["SpritePrefab中有重复的Namea", "没有此spritec", "没有此sprite: e"], Errors);
    }

    [Fact]
    public void Badge_starts_hidden()
    {
        var o = World.Create("Badge");
        o.AddComponent<BadgeTipsView>();
        // No Step is run first, so the object must already be inactive when AddComponent returns.
        Assert.False(o.ActiveSelf);
    }
}
