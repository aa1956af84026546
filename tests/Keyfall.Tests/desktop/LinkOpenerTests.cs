using System.Diagnostics;
using Keyfall.Desktop;

namespace Keyfall.Tests.desktop;

/// <summary>Opening links with the system's opener, and telling when it could not.</summary>
public class LinkOpenerTests
{
    [Theory]
    [InlineData("true", null)]
    [InlineData("false", "false ended with code 1")]
    [InlineData("keyfall-no-such-opener", "keyfall-no-such-opener cannot be started")]
    public async Task AnOpenerThatIsMissingOrFailsIsReported(string opener, string? failure)
    {
        var start = new ProcessStartInfo(opener) { ArgumentList = { "https://example.org/" }, UseShellExecute = false };
        string? result = await LinkOpener.Run(start, opener);
        if (failure == null) Assert.Null(result);
        else Assert.StartsWith(failure, result);
    }

    /// <summary>An address from the settings file could otherwise hand the opener an option or a local file.</summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    public async Task OnlyWebAddressesAreOpened(string url)
    {
        Assert.Equal("it is not a web address", await LinkOpener.Open(url));
    }
}
