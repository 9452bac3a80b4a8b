namespace MyGameUtils.Tests.Files;

public sealed class DeepCopyTests
{
    class Base
    {
        int hidden;

        public int Hidden { get => hidden; set => hidden = value; }
    }

    sealed class Item : Base
    {
        public List<int> Numbers = new();
        public Part[] Parts = [];
        public Item? Self;
        public Type? Kind;
        public string Label = "";
        private readonly Part secret = new() { Value = 1 };

        public Part Secret => secret;
    }

    sealed class Part
    {
        public int Value;
    }

    sealed class NoDefault(int value)
    {
        public int Value = value;
    }

    [Fact]
    public void Strings_value_types_and_null_come_back_as_they_are()
    {
        string text = new('x', 3);

        Assert.Same(text, TUtilityBase.DeepCopy(text));
        Assert.Equal(5, TUtilityBase.DeepCopy(5));
        Assert.Equal(DayOfWeek.Friday, TUtilityBase.DeepCopy(DayOfWeek.Friday));
        Assert.Null(TUtilityBase.DeepCopy<Item?>(null));
    }

    [Fact]
    public void Every_field_is_copied_anew_down_the_tree()
    {
        var item = new Item { Numbers = [1, 2, 3], Parts = [new Part { Value = 4 }], Hidden = 9, Label = "l" };
        item.Secret.Value = 8;

        Item copy = TUtilityBase.DeepCopy(item);

        Assert.NotSame(item, copy);
        Assert.NotSame(item.Numbers, copy.Numbers);
        Assert.Equal([1, 2, 3], copy.Numbers);
        Assert.NotSame(item.Parts[0], copy.Parts[0]);
        Assert.Equal(4, copy.Parts[0].Value);
        Assert.NotSame(item.Secret, copy.Secret);
        Assert.Equal(8, copy.Secret.Value);
        Assert.Equal(9, copy.Hidden); // a private field of the base type
        Assert.Same(item.Label, copy.Label);
    }

    [Fact]
    public void A_cycle_ends_in_the_copy_and_a_field_that_cannot_be_copied_is_left()
    {
        var item = new Item { Kind = typeof(Item), Numbers = [5] };
        item.Self = item;

        Item copy = TUtilityBase.DeepCopy(item);

        Assert.Same(copy, copy.Self);
        Assert.Null(copy.Kind); // a type object has no parameterless constructor
        Assert.Equal([5], copy.Numbers);
    }

    [Fact]
    public void An_object_without_a_parameterless_constructor_cannot_be_copied()
    {
        Assert.Throws<MissingMethodException>(() => TUtilityBase.DeepCopy(new NoDefault(1)));
    }
}
