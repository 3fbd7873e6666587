namespace Kubrino.Game;

/// <summary>One-off Firebase events; each enumerator's name is the event's name.</summary>
public enum FireBaseDefaultEvent
{
    my_first_open = 0,
    my_first_game_play = 1,
    my_first_action = 2,
}
