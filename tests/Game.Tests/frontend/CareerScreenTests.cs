/*
 * Opens the career page on a started front end and checks what the grid, the star rows and the
 * world carousel show for a given set of stored results. Each test goes through OpenCareer, whose
 * optional callback writes the keys before the panel opens, and then disposes the sandbox it gets
 * back. Lists on the page count from 0 while levels and worlds count from 1, so level n is at
 * index n - 1.
 */
using KartRace.Engine.Scenes;
using KartRace.Engine.UI;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.Loading;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Progress;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Frontend;

/// <summary>The career page in scene 0: the grid read from the keys, the carousel's pages and the level starts.</summary>
public class CareerScreenTests
{
    /// <summary>
    /// The caller owns the returned sandbox and must dispose it. The keys are written once the
    /// front end is up but before the panel opens, which is how the page comes to show them; the
    /// half second then lets the opening run.
    /// </summary>
    private static (GameSandbox, MainMenu, selectLevels) OpenCareer(Action? keys = null)
    {
        var sandbox = FrontEndTests.StartFrontEnd();
        keys?.Invoke();
        var panel = PanelManager.Inst!.GetByName(FrontEndPanels.Career)!;
        PanelManager.Inst.JustOpenPanel(panel);
        sandbox.Host.RunSeconds(0.5f);
        return (sandbox, panel.GetComponent<MainMenu>()!, panel.GetComponent<selectLevels>()!);
    }

    [Fact]
    public void NewPlayer_Level1Open_AndMarkedNext_Level2Locked_Level26Open()
    {
        var (sandbox, menu, grid) = OpenCareer();
        using (sandbox)
        {
            Assert.Same(grid, selectLevels.instance);
            Assert.True(grid.levels[0]!.interactable);
            Assert.Equal(selectLevels.NextText, grid.states[0]!.text);
            Assert.False(grid.levels[1]!.interactable);
            Assert.True(grid.levels[25]!.interactable);
            // Built, open and not the next one: no caption.
            Assert.Equal("", grid.states[25]!.text);
            Assert.Equal(0, menu.CurrentWorld);
            // The stars lie in one flat list, and the first three belong to level 1.
            Assert.All(Enumerable.Range(0, 3), k => Assert.Equal(grid.SilverStar, grid.stars[k]!.color));
            // Bonus breaks are offered by default: the skip of level 1 shows.
            Assert.True(grid.skipButton!.activeSelf);
        }
    }

    [Fact]
    public void WonLevel1InSecondPlace_ShowsTwoStars_AndOpensLevel2()
    {
        // The arguments are world, level and finishing place. Second place lights two of the three
        // stars and moves the "next" caption on to level 2.
        var (sandbox, _, grid) = OpenCareer(() => CareerRecords.RecordWorldWin(1, 1, 2));
        using (sandbox)
        {
            Assert.Equal(grid.YellowStar, grid.stars[0]!.color);
            Assert.Equal(grid.YellowStar, grid.stars[1]!.color);
            Assert.Equal(grid.SilverStar, grid.stars[2]!.color);
            Assert.True(grid.levels[1]!.interactable);
            Assert.Equal(selectLevels.NextText, grid.states[1]!.text);
            Assert.Equal("", grid.states[0]!.text);
        }
    }

    [Fact]
    public void DirectPlay_NewPlayer_LoadsLevel1()
    {
        var (sandbox, menu, _) = OpenCareer();
        using (sandbox)
        {
            menu.OnClick_DirectPlay();
            // Waits up to ten seconds of host time for the scene to change, and fails if it has
            // not by then.
            Assert.True(sandbox.Host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 1, 10f));
        }
    }

    [Fact]
    public void OpenLevelWithoutAScene_SaysNotBuiltYet_AndLoadsNothing()
    {
        // Every career level has a scene: take one out, as a level still being built would be.
        const int missing = 24;
        var (sandbox, menu, grid) = OpenCareer(() =>
        {
            Assert.True(SceneManager.Unregister(missing));
            // Levels 1 to 23 are won so that level 24 is unlocked. Its tile can then be clicked,
            // and only the missing scene stands in the way.
            for (int n = 1; n < missing; n++)
            {
                var (w, l) = PlayerKeys.CareerLevel(n);
                CareerRecords.RecordWorldWin(w, l, 1);
            }
        });
        using (sandbox)
        {
            var tile = grid.levels[missing - 1]!;
            Assert.True(tile.interactable);
            Assert.Equal(selectLevels.NotBuiltText, grid.states[missing - 1]!.text);
            tile.onClick.Invoke();
            Assert.True(MessageBox.Instance.IsAliveAndShowing());
            Assert.Equal(MainMenu.NotBuiltText(missing), MessageBox.Instance!.text!.text);
            // Checked at once and again after a second, so that a load which starts late is caught
            // as well.
            Assert.False(Loading_Manager.instance.isLoading);
            sandbox.Host.RunSeconds(1f);
            Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
            Assert.Equal(missing, menu.latestLevel);
        }
    }

    [Fact]
    public void WorldsOneAndTwoDone_CarouselOpensOnWorld3()
    {
        var (sandbox, menu, _) = OpenCareer(() =>
        {
            // Ten wins finish two worlds of five levels. The next level is 11, the first of world
            // 3, which is index 2, so the slider rests two page widths to the left.
            for (int n = 1; n <= 10; n++)
            {
                var (w, l) = PlayerKeys.CareerLevel(n);
                CareerRecords.RecordWorldWin(w, l, 1);
            }
        });
        using (sandbox)
        {
            Assert.Equal(2, menu.CurrentWorld);
            Assert.Equal(11, menu.latestLevel);
            Assert.Equal(-2 * menu.pageWidth, menu.LevelSlider!.anchoredPosition.X);
        }
    }

    [Fact]
    public void NextAndPrevious_SlideBetweenWorlds_AndWrap()
    {
        var (sandbox, menu, _) = OpenCareer();
        using (sandbox)
        {
            // Going back from the first world wraps to the last, index 5. CurrentWorld changes at
            // once while the slider is still moving, so the position is checked only after the
            // slide time has passed.
            menu.PreviousButton();
            Assert.Equal(5, menu.CurrentWorld);
            Assert.True(menu.IsSliding);
            sandbox.Host.RunSeconds(MainMenu.SlideSeconds + 0.1f);
            Assert.False(menu.IsSliding);
            Assert.Equal(-5 * menu.pageWidth, menu.LevelSlider!.anchoredPosition.X, 3);
            menu.NextButton();
            Assert.Equal(0, menu.CurrentWorld);
            // Paging through the worlds leaves no level selected.
            Assert.Equal(0, MainMenu.SelectedLevel);
        }
    }

    [Fact]
    public void SkipWithNoGridShowing_StillWritesTheKeyAndSaves()
    {
        var (sandbox, _, _) = OpenCareer();
        using (sandbox)
        {
            // The page is closed and another scene loaded so that no grid instance is left.
            // SkipLevel then has to work from the stored keys alone.
            PanelManager.Inst!.Back();
            SceneManager.LoadScene(1);
            sandbox.Host.Step();
            Assert.Null(selectLevels.instance);
            Assert.True(selectLevels.SkipLevel());
            // The skipped level is stored as a first place, and the clean Prefs state below shows
            // that the write was also saved.
            Assert.Equal(1, PlayerKeys.World_Place(1, 1).Get());
            Assert.False(KartRace.Engine.Storage.Prefs.IsDirty);
        }
    }
}
