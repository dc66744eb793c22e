/*
 * Checks the shipped ad settings and skin catalogues, the errors given for malformed ones, and how
 * the game runs with and without ads. The data tests feed broken JSON straight to the parsers and
 * look for the file name and a telling fragment in the exception. The play tests build a whole
 * game, let the bot play it and read the result from its runs, the scene and the captured log.
 * QuickAds serves both halves: it is the valid text from which the bad settings are cut, and the
 * ad setup of the longest bot session.
 */
using Gyrex.Content.Ads;
using Gyrex.Content.Art;
using Gyrex.Content.Controllers;
using Gyrex.Content.Wallet;
using Gyrex.Platform.Log;

namespace Gyrex.Content.Tests;

public class AdsContentTests
{
    /// <summary>
    /// A valid settings text. BadSettings edits it by literal string replacement, so the spacing
    /// and values here matter: if a searched piece such as "fillRate": 1 no longer occurs, Replace
    /// changes nothing, the text still parses and that case fails for want of an exception.
    /// </summary>
    public const string QuickAds = """
        { "appId": "app", "bannerUnit": "b", "interstitialUnit": "i", "rewardedUnit": "r",
          "latencySeconds": 0.5, "fillRate": 1, "videoSeconds": 2, "rewardAmount": 1, "rewardType": "gems" }
        """;

    /// <summary>
    /// Reads the embedded catalogues through the same parser the bad cases use, so they must also
    /// pass every rule that parser enforces before the counts and prices are looked at.
    /// </summary>
    [Fact]
    public void The_shipped_catalogues_hold_free_first_entries_and_a_picture_each()
    {
        var balls = CatalogueFile.Parse(Tunables.ReadEmbedded(SkinCatalogues.BallSkinsFile), SkinCatalogues.BallSkinsFile, PickupArt.BallStyles);
        var trails = CatalogueFile.Parse(Tunables.ReadEmbedded(SkinCatalogues.TrailsFile), SkinCatalogues.TrailsFile, PickupArt.ParticleStyles);
        Assert.True(balls.Count >= 8, $"{balls.Count} ball skins");
        Assert.True(trails.Count >= 6, $"{trails.Count} trails");
        // Entry 0 must cost nothing and every later one must cost something. Comparing the
        // distinct pictures with the entry count shows that no two entries of a catalogue share
        // one; a ball and a trail are not compared with each other.
        foreach (var catalogue in new[] { balls, trails })
        {
            Assert.Equal(0, catalogue[0].Price);
            Assert.All(catalogue.Skip(1), e => Assert.True(e.Price > 0, $"{e.Name} is free"));
            Assert.Equal(catalogue.Count, catalogue.Select(e => e.Picture).Distinct().Count());
        }
        var settings = AdsSettingsFile.Shipped();
        Assert.InRange(settings.FillRate, 0.5, 1.0);
    }

    /// <summary>
    /// Pairs of a catalogue text and a fragment its error must contain. Entry numbers in the
    /// messages are positions in the list, counted from 0: in the second case the entry at position
    /// 1 carries id 2, so the message names entry 1. Names clash regardless of case, as "a" does
    /// with "A". The last text is cut off in the middle, and only the file name and colon are
    /// expected of it.
    /// </summary>
    public static TheoryData<string, string> BadCatalogues => new()
    {
        { """{ "entries": [ { "id": 0, "name": "A", "picture": "classic", "color": "#FFFFFF" } ] }""", "entry 0 has no \"price\"" },
        { """{ "entries": [ { "id": 0, "name": "A", "picture": "classic", "color": "#FFFFFF", "price": 0 }, { "id": 2, "name": "B", "picture": "star", "color": "#FFFFFF", "price": 5 } ] }""", "entry 1 has id 2" },
        { """{ "entries": [ { "id": 0, "name": "A", "picture": "classic", "color": "#FFFFFF", "price": 0 }, { "id": 1, "name": "a", "picture": "star", "color": "#FFFFFF", "price": 5 } ] }""", "entry 1 has the name \"a\" of entry 0" },
        { """{ "entries": [ { "id": 0, "name": "A", "picture": "classic", "color": "#FFFFFF", "price": 0 }, { "id": 1, "name": "B", "picture": "classic", "color": "#FFFFFF", "price": 5 } ] }""", "entry 1 has the picture \"classic\" of entry 0" },
        { """{ "entries": [ { "id": 0, "name": "A", "picture": "classic", "color": "#FFFFFF", "price": 0 }, { "id": 1, "name": "B", "picture": "star", "color": "#FFFFFF", "price": -5 } ] }""", "entry 1 has a negative price" },
        { """{ "entries": [ { "id": 0, "name": "A", "picture": "classic", "color": "#FFFFFF", "price": 3 } ] }""", "entry 0 costs 3" },
        { """{ "entries": [ { "id": 0, "name": "A", "picture": "classic", "color": "white", "price": 0 } ] }""", "entry 0 has a bad colour" },
        { """{ "entries": [ { "id": 0, "name": "A", "picture": "plaid", "color": "#FFFFFF", "price": 0 } ] }""", "entry 0 names the picture \"plaid\"" },
        { """{ "entries": [ { "id": 0, "name": "A", "picture": "classic", "color": "#FFFFFF", "price": 0, "cost": 1 } ] }""", "entry 0 has an unknown field \"cost\"" },
        { """{ "entries": [ { "id": "0", "name": "A", "picture": "classic", "color": "#FFFFFF", "price": 0 } ] }""", "entry 0: \"id\" must be a whole number" },
        { """{ "entries": [ { "id": 0, "name": "A", "picture": "classic", "color": "#FFFFFF", "price": 1.5 } ] }""", "entry 0: \"price\" must be a whole number" },
        { """{ "entries": [] }""", "the catalogue is empty" },
        { """{ "skins": [] }""", "needs an \"entries\" list" },
        { """{ "entries": [ """, "skins.json:" },
    };

    [Theory]
    [MemberData(nameof(BadCatalogues))]
    public void A_bad_catalogue_is_refused_naming_the_file_and_the_entry(string json, string expected)
    {
        // The file name passed here is only a label for the message; the JSON comes from the
        // argument and no file of that name is read.
        var e = Assert.Throws<InvalidDataException>(() => CatalogueFile.Parse(json, "skins.json", PickupArt.BallStyles));
        Assert.StartsWith("skins.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Each case but the last alters one piece of QuickAds, so that the rest of the text stays
    /// valid and the expected complaint can only come from that piece. The last replaces the whole
    /// text with a JSON list. Changing "b" for "r" makes the rewarded unit equal to the banner
    /// unit, which is refused because the units must differ.
    /// </summary>
    public static TheoryData<string, string> BadSettings => new()
    {
        { QuickAds.Replace("\"fillRate\": 1", "\"fillRate\": 1.5"), "\"fillRate\" is 1.5" },
        { QuickAds.Replace("\"latencySeconds\": 0.5", "\"latencySeconds\": -1"), "\"latencySeconds\" is -1" },
        { QuickAds.Replace("\"rewardedUnit\": \"r\"", "\"rewardedUnit\": \"b\""), "must differ" },
        { QuickAds.Replace("\"appId\": \"app\",", ""), "\"appId\" must be a text" },
        { QuickAds.Replace("\"videoSeconds\": 2", "\"videoSeconds\": \"long\""), "\"videoSeconds\" must be a number" },
        { QuickAds.Replace("\"appId\"", "\"appID\""), "unknown field \"appID\"" },
        { "[]", "holds no object" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_bad_ads_file_is_refused_and_turns_ads_off_while_the_game_plays(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => AdsSettingsFile.Parse(json, "ads.json"));
        Assert.StartsWith("ads.json", e.Message);
        Assert.Contains(expected, e.Message);

        // The same text now goes through installation, which must turn the parser's exception into
        // a null result and an error in the log instead of letting it end the game.
        using var game = new Gyrex.Tests.Support.TestGame();
        Assert.Null(GameAds.Install(game.Engine, Tunables.Default, Content.Localization.LocalizationTable.For(game.Engine), isHeadless: true, settingsJson: json));
        Assert.True(game.HasLog(LogLevel.Error, "Ads are off for this session."));
    }

    [Fact]
    public void Without_ads_the_game_plays_and_offers_no_video()
    {
        using var f = new GameFixture();
        var bot = f.StartBot();
        // Waits for a finished run and for the score screen as well, because that is the screen
        // whose video button is checked below. The limit is 10800 frames, three minutes at 60
        // frames a second.
        f.Game.StepUntil(() => bot.Runs.Count >= 1 && f.Refs.ScorePanel.Enable, maxFrames: 60 * 60 * 3);
        f.Game.StepSeconds(4);
        Assert.False(f.Refs.Ads.CheckRewardBasedVideoAlready());
        Assert.False(f.Refs.Game.watchAdsButton!.ActiveSelf);
        Assert.True(f.Game.HasLog(LogLevel.Warning, "ads are off"));
        f.Game.AssertNoErrors();
    }

    [Fact]
    public void The_bot_plays_both_modes_through_the_interstitials_and_the_score_screen_offers_the_video()
    {
        using var f = new GameFixture(adsJson: QuickAds);
        var bot = f.StartBot();
        var offered = false;
        // The button's state is gathered on every frame, since it may have gone again by the time
        // the sixth run ends; a single look after the loop could miss it.
        f.Game.StepUntil(() =>
        {
            offered |= f.Refs.Game.watchAdsButton!.ActiveSelf;
            return bot.Runs.Count >= 6;
        }, maxFrames: 60 * 60 * 10);
        Assert.True(bot.Runs.Count >= 6, $"only {bot.Runs.Count} runs");
        Assert.Contains(bot.Runs, r => r.Mode == "circle");
        Assert.Contains(bot.Runs, r => r.Mode == "hexagon");
        // Closed interstitials are counted by their exact log message, so rewording that message
        // breaks this check.
        Assert.True(f.Game.Capture.Entries.Count(e => e.Message == "HandleInterstitialClosed event received") >= 2);
        // An equality, not an implication: if some run earned gems the button must have been seen,
        // and if none did it must not have been seen at all.
        Assert.True(offered == bot.Runs.Any(r => r.Gems > 0), "the video is offered after a run with gems, with a video loaded");
        f.Game.AssertNoErrors();
    }
}
