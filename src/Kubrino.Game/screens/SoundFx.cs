namespace Kubrino.Game;

/// <summary>The game's short sound effects; the value is the index into the clip table.</summary>
public enum SoundFx
{
    button_click = 0,
    cubeclick = 1,
    lose = 2,
    win = 3,
    boom = 4,
    getCoin = 5,
    boom_fly = 6,
    counting = 7,
    coin_1 = 8,
    coin_2 = 9,
}
