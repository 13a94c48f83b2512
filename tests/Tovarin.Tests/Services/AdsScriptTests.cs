/*
 * Starts the game as a separate process with a script and an --ads mode, then reads the node paths
 * and log texts from the JSON dump it wrote. Since the statics live in that process, these tests
 * need no shared collection.
 */
using System.Text.Json;
using Tovarin.Tests.EndToEnd;
using Xunit;

namespace Tovarin.Tests.Services;

/// <summary>The real executable, headless: --ads reaches both networks, and Play brings up the house advert only with fill.</summary>
public sealed class AdsScriptTests
{
    [Theory]
    [InlineData("fill", "HandleRewardedAdLoaded event received")]
    [InlineData("nofill", "HandleRewardedAdFailedToLoad event received with message: No fill.")]
    [InlineData("fail", "HandleRewardedAdFailedToLoad event received with message: Network error.")]
    public void Play_shows_the_still_advert_only_when_the_network_fills(string mode, string line)
    {
        using var folder = new TempFolder();
        // 130 frames are over two seconds, so the loads have been answered before Play is tapped;
        // the two frames after it let the advert appear before the dump.
        var run = TovarinProcess.RunScript(folder, """
            frames 130
            tap Canvas/MainView/Btns/Play
            frames 2
            dump play.json
            """, "--ads", mode);
        Assert.True(run.ExitCode == 0, run.Stderr + run.Stdout);
        using var doc = JsonDocument.Parse(File.ReadAllText(folder.Combine("play.json")));
        var paths = doc.RootElement.GetProperty("nodes").EnumerateArray().Select(n => n.GetProperty("path").GetString()).ToList();
        var log = doc.RootElement.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()).ToList();
        Assert.Equal(mode == "fill", paths.Contains("SdkOverlay/Advert/Close"));
        Assert.Contains(line, log);
        // Under "fail" the video network does not get as far as initialising, while "nofill"
        // initialises and merely has no advert.
        Assert.Equal(mode != "fail", log.Contains("video ads: initialised"));
        if (mode != "fill") Assert.Contains("house ads: still interstitial not loaded, nothing shown", log);
    }
}
