using System.Globalization;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>Pages through the tutorial: pages 1 to 11 of <see cref="panels"/>, with the "N/11" counter.</summary>
public class Tutorial : Behaviour
{
    public const int Pages = 11;

    private int panelAt = 1;
    /// <summary>Entry 0 is never shown or hidden; entries 1 to 11 are the pages.</summary>
    public SceneObject?[] panels = Array.Empty<SceneObject?>();
    public Label? text;

    internal int PanelAt => panelAt;

    public void Next()
    {
        if (panelAt >= Pages) return;
        panels[panelAt]?.SetActive(false);
        panelAt++;
        panels[panelAt]?.SetActive(true);
        ShowCounter();
    }

    public void Previous()
    {
        if (panelAt <= 1) return;
        panels[panelAt]?.SetActive(false);
        panelAt--;
        panels[panelAt]?.SetActive(true);
        ShowCounter();
    }

    private void ShowCounter()
    {
        if (text != null) text.Text = panelAt.ToString(CultureInfo.InvariantCulture) + "/" + Pages.ToString(CultureInfo.InvariantCulture);
    }
}
