/*
 * Checks which addresses SystemLinks.Open hands to the opener and what it logs when it refuses one
 * or the opener fails. The opener is a delegate that records its program and argument, so no
 * browser starts and the tests can inspect the call.
 */
using Lanesplit.Platform;
using Xunit;

namespace Lanesplit.Tests.Net;

[Collection(nameof(SystemLinksTests))]
public sealed class SystemLinksTests : IDisposable
{
    private readonly List<(string Program, string Argument)> opened = new();
    private readonly Log log = new(echoToStderr: false);

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Each read builds a new instance, but they all record into the same list.
    /// </summary>
    private SystemLinks Links => new((program, argument) => opened.Add((program, argument)));

    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("http://user:pw@example.com/")]
    [InlineData("https://user@example.com/")]
    [InlineData("https://@example.com/")]
    [InlineData("mailto:a@b")]
    [InlineData("data:text/html,<b>x</b>")]
    [InlineData("store/apps/details?id=x")]
    [InlineData("//example.com/x")]
    [InlineData("https://")]
    [InlineData("https://example.com/a\nb")]
    [InlineData("https://example.com/\u0000")]
    [InlineData(" https://example.com/")]
    [InlineData("https://example.com/ --new-window")]
    [InlineData("")]
    public void Anything_but_a_plain_web_address_is_refused(string address)
    {
        Assert.False(Links.Open(address, log));

        Assert.Empty(opened);
        Assert.True(log.Contains("link refused"));
    }

    [Theory]
    [InlineData("https://example.com/x?y=1", "https://example.com/x?y=1")]
    [InlineData("https://play.google.com/store/apps/details?id=", "https://play.google.com/store/apps/details?id=")]
    [InlineData("HTTP://Example.com:8080/a\"b", "http://example.com:8080/a%22b")]
    public void A_web_address_goes_to_the_opener_as_its_single_argument(string address, string expected)
    {
        Assert.True(Links.Open(address, log));

        var (program, argument) = Assert.Single(opened);
        // The opener gets the normalised address: scheme and host in lower case, and the quote
        // escaped as %22.
        Assert.Equal(expected, argument);
        Assert.NotEmpty(program);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged()
    {
        // Process.Start throws this exception type when the program cannot be started; Open has to
        // turn it into false and a log line.
        var links = new SystemLinks((_, _) => throw new System.ComponentModel.Win32Exception(2, "no such program"));

        Assert.False(links.Open("https://example.com/", log));
        Assert.True(log.Contains("link not opened"));
    }
}
