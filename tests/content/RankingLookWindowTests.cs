/*
 * Plays a scripted visit to the leaderboard in a real window and checks what it showed. The test
 * hands a Look to the window's game, whose steps press the leaderboard button, photograph the
 * empty board, fill five rows by hand and photograph again. Look leaves its findings in
 * properties, which the test asserts only after the window has closed, together with one pixel
 * read back from the second picture.
 */
using System.Numerics;
using Gyrex.Game.Online;
using Gyrex.Platform;
using Gyrex.Platform.Input;
using Gyrex.Platform.Ui;
using Gyrex.Tests.Support;
using static Gyrex.Content.Tests.WindowPictures;

namespace Gyrex.Content.Tests;

/// <summary>
/// How the leaderboard reads in a real window (pictures saved, folder printed): an empty board
/// says so and the player without a place is told so; filled, the top three sit on medals and a
/// long name ends in an ellipsis inside its column.
/// </summary>
public sealed class RankingLookWindowTests
{
    [WindowFact]
    public void An_empty_board_says_so_and_a_full_one_has_medals_and_ellipses()
    {
        var folder = WindowGame.PictureFolder("ranking-look");
        Look look;
        // The window and the script share this one source, so a press made by a step is the press
        // the game reads.
        var input = new ScriptedInputSource();
        using (var window = new WindowGame(seed: 3, input, language: "English", hasCloud: true))
        {
            look = new Look(window.Engine, window.Refs, input, folder);
            look.RunInWindow(window.Game, frameLimit: 3000);
        }
        Console.WriteLine($"Screenshots of the leaderboard: {folder}");
        Assert.True(look.WasEmptyNoted, "the empty board said nothing");
        Assert.True(look.WasUnplacedNoted, "the own row of a player without a place read as dashes");
        Assert.EndsWith("…", look.LongNameShown);
        Assert.True(look.OwnBandInList, "the player's entry in the list does not stand out");
        var full = Read(folder, "ranking-rows");
        var (r, g, b) = At(full, look.FirstMedalPixel);
        // Strong red and green with weak blue means gold; white or grey would fail on blue below
        // 140.
        Assert.True(r > 200 && g > 150 && b < 140, $"the first place's medal is ({r}, {g}, {b}), not gold");
    }

    private sealed class Look(Engine engine, GameSceneRefs refs, ScriptedInputSource input, string folder) : WindowScript(engine, input, folder)
    {
        /// <summary>
        /// The flags start false and the name empty, so a step that was never reached fails its
        /// assert.
        /// </summary>
        public bool WasEmptyNoted { get; private set; }

        public bool WasUnplacedNoted { get; private set; }

        public string LongNameShown { get; private set; } = "";

        public bool OwnBandInList { get; private set; }

        public Vector2 FirstMedalPixel { get; private set; }

        /// <summary>
        /// Code after a yield runs only once the yielded condition holds, so the order of these
        /// steps is the order of play.
        /// </summary>
        protected override IEnumerable<Func<bool>> Steps()
        {
            yield return () => IsSettled(refs.HomePanel);
            var ranking = refs.Buttons["homeLeaderboard"].RectTransform.ScreenRect.Center;
            Input.PressPointer(ranking);
            yield return Frames(1);
            Input.ReleasePointer();
            yield return () => IsSettled(refs.RankingPopup);
            yield return Frames(30);
            var card = refs.RankingPopup.GameObject.FindChild("Card")!;
            WasEmptyNoted = card.FindChild("leaderboard_empty")!.ActiveSelf;
            WasUnplacedNoted = refs.Leaderboard.playerItem.GameObject.FindChild("NoPlace")!.ActiveSelf;
            Shot("ranking-empty");
            // The board stays empty for one more frame after the picture is asked for, before the
            // rows change.
            yield return Frames(1);

            // The rows as a board of five would fill them: the manager's own rows, shown in place.
            var rows = refs.Leaderboard.leaderBoardContent.Children;
            string[] names = ["Aiko", "Bartholomew the Magnificent", "Chen", "Dora", "Eli"];
            for (var i = 0; i < names.Length; i++)
            {
                rows[i].SetActive(true);
                // Scores run 90, 83, 76, 69, 62, so the third row matches the 76 given to the
                // player's own row.
                rows[i].GetComponent<LeaderBoardItem>()!.SetOrder((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)).SetName(names[i]).SetScore((90 - (i * 7)).ToString(System.Globalization.CultureInfo.InvariantCulture)).SetDate("01/01/2027");
            }
            // The player is third: their row in the list wears the own row's band.
            refs.Leaderboard.playerItem.SetOrder("3").SetName("Chen").SetScore("76").SetDate("01/01/2027");
            yield return Frames(3);
            // The fourth row must differ too, or one colour shared by all the rows would pass.
            OwnBandInList = rows[2].GetComponent<Image>()!.Color == refs.Leaderboard.playerItem.GetComponent<Image>()!.Color
                && rows[3].GetComponent<Image>()!.Color != rows[2].GetComponent<Image>()!.Color;
            LongNameShown = rows[1].GetComponent<LeaderBoardItem>()!.nameText.Lines[0];
            var medal = rows[0].FindChild("Medal")!.GetComponent<RectTransform>()!.ScreenRect.Center;
            // Screen y counts from the bottom and picture y from the top: at height 960, y 700
            // becomes 260.
            FirstMedalPixel = new Vector2(medal.X - 8f, Engine.Screen.Height - medal.Y);
            Shot("ranking-rows");
            yield return Frames(1);
        }
    }
}
