namespace Kubrino.Game.Content;

/// <summary>What the built interface hands to the rest of the scene.</summary>
public sealed record GameUi(UIManager manager, UIGamePlayScreen hud, Text? moveNoti)
{
    /// <summary>The one canvas every screen lives on.</summary>
    public Canvas? canvas { get; init; }
}
