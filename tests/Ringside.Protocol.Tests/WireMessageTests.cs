/*
 * Checks WireMessage as an ordered map of strings: a collection initializer fills it through Add,
 * and the tests read entries back by key, by enumeration and through Type.
 */
namespace Ringside.Protocol.Tests;

public class WireMessageTests
{
    [Fact]
    public void Setting_an_existing_key_keeps_its_position_and_a_new_key_goes_last()
    {
        var message = new WireMessage { { "type", "x" }, { "a", "1" }, { "b", "2" } };

        // The setter replaces or appends, whereas Add throws on a key already present.
        message["a"] = "changed";
        message["c"] = "3";

        Assert.Equal(
            [new("type", "x"), new("a", "changed"), new("b", "2"), new("c", "3")],
            message.ToList<KeyValuePair<string, string>>());
        Assert.Equal(4, message.Count);
    }

    [Fact]
    public void Adding_a_key_twice_fails_and_leaves_the_first_value()
    {
        var message = new WireMessage { { "k", "first" } };

        Assert.Throws<ArgumentException>(() => message.Add("k", "second"));
        Assert.Equal("first", message["k"]);
        Assert.Equal(1, message.Count);
    }

    [Fact]
    public void Lookups_of_a_missing_key_report_absence()
    {
        var message = new WireMessage { { "k", "v" } };

        // Type answers null for a missing entry where the indexer throws. Keys are case-sensitive,
        // so "K" does not find "k".
        Assert.Null(message.Type);
        Assert.False(message.ContainsKey("K"));
        Assert.False(message.TryGetValue("type", out _));
        Assert.Throws<KeyNotFoundException>(() => message["type"]);
    }

    [Fact]
    public void Type_is_the_value_of_the_type_entry()
    {
        var message = new WireMessage { { "k", "v" }, { "type", "login" } };

        Assert.Equal("login", message.Type);
    }
}
