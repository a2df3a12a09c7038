/*
 * Opens the how-to-play page the way a player does, through the side menu, and checks its texts,
 * their layout and that the game is held while it is open.
 */
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Guide;
using FortuneMerge.Game.Tests.Screen;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Guide.Panels;

namespace FortuneMerge.Game.Tests.Guide;

/// <summary>The how-to-play page behind its item in the side menu.</summary>
public class HelpPanelTests
{
    [Fact]
    public void The_menu_item_opens_the_page_with_its_questions_and_answers_in_order()
    {
        // The callback adds the menu item while the fixture is being built, so it is there when
        // the menu opens.
        using var f = new ScreenFixture(features: () => pkUIPlayerSmapleGuidePanel.AddToMenu(Engine.RunContext.For("the help test")));
        f.Screen.Menu.BtnClickOpenAndClose();
        // Gives the menu time to open before its item is clicked.
        f.Host.RunSeconds(0.6f);
        f.Click(f.Screen.GameObject.FindDeep(pkUIPlayerSmapleGuidePanel.MenuItemName)!);
        f.Frames(20);
        var page = f.Host.AllObjects().Select(o => o.GetComponent<pkUIPlayerSmapleGuidePanel>()).First(p => p is { GameObject.ActiveInHierarchy: true })!;

        // Listed in reading order and paired by index with the fields below; STEP_2 comes before
        // STEP_1 because the drag text stands above the merge text.
        string[] keys = ["HOW_TO_PLAY_QUES1", "HOW_TO_PLAY_ANS1", "HOW_TO_PLAY_STEP_2", "HOW_TO_PLAY_STEP_1",
            "HOW_TO_PLAY_QUES2", "HOW_TO_PLAY_ANS2", "HOW_TO_PLAY_QUES3", "HOW_TO_PLAY_ANS3"];
        UIText[] texts = [page.mTop_One, page.mMiddon_One, page.mBottomDrag_One, page.mBottomMerge_One,
            page.mTop_Two, page.mBottom_Two, page.mTop_Three, page.mBottom_Three];
        Assert.Equal(StrUtil.GetText("HOW_TO_PLAY_TITLE"), page.mTopTotul.Text);
        Assert.Equal(keys.Select(StrUtil.GetText), texts.Select(t => t.Text));
        // Laid out top to bottom without overlap.
        var tops = texts.Select(t => t.Rect.ScreenRect).ToArray();
        // One pixel of overlap is tolerated for rounding.
        for (var i = 1; i < tops.Length; i++) Assert.True(tops[i].Y >= tops[i - 1].Bottom - 1, keys[i] + " overlaps the line above");
        // The open page holds exactly one stop on the battle.
        Assert.Equal(1, f.Board.Data.UiStopBattleCount);
    }
}
