/*
 * Compares the keys RaylibInput maps with the Key enum, so a key left unmapped or mapped twice
 * fails here; Key.None is exempt.
 */
using Engine;
using Engine.Desktop;

namespace Engine.Desktop.Tests.Input;

public sealed class KeyMapTests
{
    [Fact]
    public void Every_engine_key_is_read_from_the_window_exactly_once()
    {
        var mapped = RaylibInput.MappedKeys.ToList();

        Assert.Equal(mapped.Count, mapped.Distinct().Count());
        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None).Order(), mapped.Order());
    }
}
