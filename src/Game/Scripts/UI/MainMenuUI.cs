using System.Globalization;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>The main menu's two records, best score and best height, read from the stored settings when the menu comes up.</summary>
public class MainMenuUI : Component
{
    public TextLabel? mainMenuBestScore;
    public TextLabel? mainMenuBestHeight;

    protected override void OnFirstFrame()
    {
        int score = Settings.GetInt(Globals.BestScoreKey, 0);
        int height = Settings.GetInt(Globals.BestHeightKey, 0);
        if (mainMenuBestScore is not null) mainMenuBestScore.Text = score.ToString("N0", CultureInfo.InvariantCulture);
        if (mainMenuBestHeight is not null) mainMenuBestHeight.Text = height.ToString("N0", CultureInfo.InvariantCulture) + "m";
    }
}
