/*
 * Checks which addresses the world's address opener passes on and which it turns away. Both tests
 * put a recording delegate in Handler, so the list shows what would have been handed over. An
 * accepted address arrives once in the handler and once in Opened, in escaped form; a refused one
 * arrives in neither and leaves a single warning giving the reason.
 */
using Vitrine.Engine.Logging;
using Vitrine.Testing;

namespace Vitrine.Engine.Tests.Platform;

public class AddressOpenerTests
{
    /// <summary>
    /// The second value is the escaped form: a bare host gains its slash, and a blank becomes %20.
    /// </summary>
    [Theory]
    [InlineData("https://www.example.org/exhibition", "https://www.example.org/exhibition")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("https://example.org/a page?q=1", "https://example.org/a%20page?q=1")] // handed on escaped
    [InlineData("mailto:visit@example.org", "mailto:visit@example.org")]
    public void Web_and_mail_addresses_are_handed_to_the_system(string address, string handed)
    {
        using var t = new TestWorld();
        var handler = new List<string>();
        t.World.Addresses.Handler = a => { handler.Add(a); return true; };

        Assert.True(t.World.Addresses.Open(address));
        Assert.Equal([handed], handler);
        Assert.Equal([handed], t.World.Addresses.Opened);
        Assert.Empty(t.Log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("", "it is empty")]
    [InlineData("javascript:alert(1)", "not javascript:")]
    [InlineData("file:///etc/passwd", "not file:")]
    [InlineData("/etc/passwd", "not a whole address")]       // a path, not an address
    [InlineData("ftp://example.org/x", "not ftp:")]
    [InlineData("https://", "not a whole address")]
    [InlineData(" https://example.org", "blanks at its ends")]
    [InlineData("https://example.org/\n--help", "control characters")]
    [InlineData("https://example.org/?q=LONG", "over the 2048 characters an address may have")]
    public void Anything_else_is_refused_with_a_warning_and_reaches_nothing(string address, string reason)
    {
        using var t = new TestWorld();
        var handler = new List<string>();
        t.World.Addresses.Handler = a => { handler.Add(a); return true; };
        // Attribute arguments must be constants, so the long case is built here: 23 characters
        // plus 5000 makes 5023, past the limit of 2048.
        address = address.Replace("LONG", new string('a', 5000), StringComparison.Ordinal);

        Assert.False(t.World.Addresses.Open(address));
        Assert.Empty(handler);
        Assert.Empty(t.World.Addresses.Opened);
        var warning = Assert.Single(t.Log.Messages(LogLevel.Warning));
        Assert.Contains(reason, warning);
        // Quoting the 5023-character address whole would break this bound.
        Assert.True(warning.Length < 600, "the warning quotes the address cut short");
    }
}
