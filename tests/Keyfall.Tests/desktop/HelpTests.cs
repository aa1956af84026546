/*
 * Holds the list of screen names in the help text to the names registered by a booted game, so
 * that neither can change without the other.
 */
using System.Text.RegularExpressions;
using Keyfall.Desktop;
using Keyfall.Platform.Screens;
using Keyfall.Tests.ui;

namespace Keyfall.Tests.desktop;

public class HelpTests
{
    [Fact]
    public void TheHelpListsEveryNameTheRunningGameOpensByName()
    {
        using var game = new GameFixture().Boot();
        var running = ScreenManager.Instance!.Names;
        string help = Options.HelpText(SceneController.ScreenNames());

        Assert.Equal(running, SceneController.ScreenNames());
        // Only the text from the heading on is searched, for whole words, so a name used earlier
        // in the help does not count.
        foreach (string name in running) Assert.Matches($@"\b{Regex.Escape(name)}\b", help[help.IndexOf("names --open takes:")..]);
        Assert.All(help.Split('\n'), line => Assert.True(line.Length <= 100, line));
    }
}
