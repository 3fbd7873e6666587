namespace Kubrino.Game.Content;

/// <summary>The tutorial prompts built on the interface, before the scene wires them to what they point at.</summary>
public sealed record TutorialPrompts(
    TapPrompt tap,
    GameObject tapCaption,
    SwipePrompt rotate,
    PinchPrompt zoom,
    TapPrompt boomPress,
    DragPrompt boomDrag,
    TapPrompt moves,
    TapPrompt time);
