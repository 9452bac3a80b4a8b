/*
 * Pins down how TUtilityBase.DeepCopy treats object graphs: what it shares, what it copies anew,
 * and what it leaves out. The small nested types each carry one difficulty, such as a private base
 * field, a readonly field, a cycle, a struct holding a reference or a type with no parameterless
 * constructor. Tests build a source, copy it, then compare references as well as values, because
 * equal contents alone would not show that source and copy are separate.
 */
namespace MyGameUtils.Tests.Files;

public sealed class DeepCopyTests
{
    /// <summary>
    /// Reflection on a derived type does not return private fields of its base, so a copier has to
    /// visit the base type as well to carry this one over.
    /// </summary>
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
        /// <summary>
        /// A new Item starts with 1 here. Finding the source's changed value in the copy shows that
        /// readonly fields are filled too, not left as the constructor set them.
        /// </summary>
        private readonly Part secret = new() { Value = 1 };

        public Part Secret => secret;
    }

    sealed class Part
    {
        public int Value;
    }

    /// <summary>
    /// Its only constructor takes an argument, so a copier that creates instances without arguments
    /// cannot make one.
    /// </summary>
    sealed class NoDefault(int value)
    {
        public int Value = value;
    }

    [Fact]
    public void Strings_value_types_and_null_come_back_as_they_are()
    {
        // Built at run time, so it is not an interned literal, and the same reference can only
        // mean that the string was handed back uncopied.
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
        // Moves the value away from the constructor's 1, so that 8 in the copy must have come from
        // the source.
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

        // The inner reference leads to the copy, not to the source or a second copy. For that, the
        // new object must be known to the copier before its fields are followed, or the recursion
        // would not end.
        Assert.Same(copy, copy.Self);
        Assert.Null(copy.Kind); // a type object has no parameterless constructor
        Assert.Equal([5], copy.Numbers);
    }

    [Fact]
    public void An_object_without_a_parameterless_constructor_cannot_be_copied()
    {
        // At the top level there is nothing to return, so the failure reaches the caller. Inside a
        // larger object the same kind of failure only leaves the field as it was, as with Kind
        // above.
        Assert.Throws<MissingMethodException>(() => TUtilityBase.DeepCopy(new NoDefault(1)));
    }

    /// <summary>
    /// Has no Equals or GetHashCode of its own, so it is found by identity, and a copied key hashes
    /// differently from its source.
    /// </summary>
    sealed class Key
    {
        public int Id;
    }

    /// <summary>
    /// Assigning this struct copies the Items reference only, so a plain value copy would leave
    /// both sides sharing one list.
    /// </summary>
    struct Slot
    {
        public int Index;
        public List<int> Items;
    }

    sealed class Holder
    {
        public Dictionary<string, List<int>> ByName = new();
        public Slot[] Slots = [];
        public Slot Single;
        public List<int>? First;
        public List<int>? Again;
    }

    // Each case: a collection holding one list [1, 2] that the copy must not share, read back through the copy.
    public static TheoryData<string, Func<object>, Func<object, List<int>>> Collections => new()
    {
        { "dictionary", () => new Dictionary<string, List<int>> { ["a"] = [1, 2] }, c => ((Dictionary<string, List<int>>)c)["a"] },
        { "case-insensitive dictionary", () => new Dictionary<string, List<int>>(StringComparer.OrdinalIgnoreCase) { ["a"] = [1, 2] }, c => ((Dictionary<string, List<int>>)c)["A"] },
        { "sorted dictionary", () => new SortedDictionary<int, List<int>> { [3] = [1, 2] }, c => ((SortedDictionary<int, List<int>>)c)[3] },
        { "sorted list", () => new SortedList<string, List<int>> { ["a"] = [1, 2] }, c => ((SortedList<string, List<int>>)c)["a"] },
        { "hash table", () => new System.Collections.Hashtable { ["a"] = new List<int> { 1, 2 } }, c => (List<int>)((System.Collections.Hashtable)c)["a"]! },
        { "queue", () => new Queue<List<int>>([[1, 2]]), c => ((Queue<List<int>>)c).Peek() },
        { "linked list", () => new LinkedList<List<int>>([[9], [1, 2]]), c => ((LinkedList<List<int>>)c).Last!.Value },
        { "pairs", () => new[] { new KeyValuePair<string, List<int>>("a", [1, 2]) }, c => ((KeyValuePair<string, List<int>>[])c)[0].Value },
        { "struct field", () => new Holder { Single = new Slot { Items = [1, 2] } }, c => ((Holder)c).Single.Items },
        { "struct array", () => new Holder { Slots = [new Slot { Index = 1, Items = [1, 2] }] }, c => ((Holder)c).Slots[0].Items },
    };

    [Theory]
    [MemberData(nameof(Collections))]
    public void Collections_are_copied_with_their_contents(string kind, Func<object> make, Func<object, List<int>> read)
    {
        // The static type is object, so the copier has to go by the run-time type of the
        // collection.
        object source = make();
        object copy = TUtilityBase.DeepCopy(source);

        List<int> copied = read(copy);
        Assert.NotSame(read(source), copied);
        Assert.True(copied.SequenceEqual([1, 2]), kind);
        // Changing the copied list and reading the source again proves the separation by effect,
        // beyond the reference check.
        copied.Add(3);
        Assert.Equal([1, 2], read(source));
    }

    [Fact]
    public void Hashed_collections_find_copied_keys_and_keep_their_comparers()
    {
        var key = new Key { Id = 1 };
        var byKey = new Dictionary<Key, List<int>> { [key] = [1] };
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "Alpha" };
        var keys = new HashSet<Key> { key };

        var copiedByKey = TUtilityBase.DeepCopy(byKey);
        var copiedNames = TUtilityBase.DeepCopy(names);
        var copiedKeys = TUtilityBase.DeepCopy(keys);

        Key copiedKey = copiedByKey.Keys.Single();
        Assert.NotSame(key, copiedKey);
        // This lookup works only if the entries were hashed again under the new keys; buckets
        // carried over as they stand would still follow the old keys' hash codes.
        Assert.Equal([1], copiedByKey[copiedKey]);
        Assert.False(copiedByKey.ContainsKey(key));
        // Found in other capitals, so the copied set still uses the case-insensitive comparer and
        // not the default one.
        Assert.Contains("ALPHA", copiedNames);
        Assert.Contains(copiedKeys.Single(), copiedKeys);
    }

    [Fact]
    public void An_object_met_twice_is_copied_once()
    {
        var shared = new List<int> { 4 };
        var holder = new Holder { First = shared, Again = shared };

        Holder copy = TUtilityBase.DeepCopy(holder);

        Assert.NotSame(shared, copy.First);
        // Both fields lead to one new list, so sharing inside the source is kept inside the copy,
        // and a change through First still shows through Again.
        Assert.Same(copy.First, copy.Again);
    }

    /// <summary>
    /// The same uncopyable type appears as list item, dictionary value and dictionary key, since
    /// the outcome differs by place.
    /// </summary>
    sealed class Uncopyable
    {
        public List<NoDefault?> Items = [];
        public Dictionary<string, NoDefault?> ByName = new();
        public Dictionary<NoDefault, int> ByKey = new();
    }

    [Fact]
    public void Parts_that_cannot_be_copied_keep_their_new_value_and_the_collections_stay_usable()
    {
        var source = new Uncopyable
        {
            Items = [new NoDefault(1)],
            ByName = { ["a"] = new NoDefault(2) },
            ByKey = { [new NoDefault(3)] = 3 },
        };

        Uncopyable copy = TUtilityBase.DeepCopy(source);

        // The item becomes null but keeps its slot, so the count and the positions of other items
        // stay right. A dictionary value does the same, while a key cannot be null, so its entry
        // goes.
        Assert.Equal([null], copy.Items);
        Assert.Null(copy.ByName["a"]);
        Assert.Empty(copy.ByKey); // an entry whose key cannot be copied is left out
    }
}
