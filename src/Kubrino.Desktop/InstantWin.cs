using Kubrino.Game;

namespace Kubrino.Desktop;

/// <summary>The developer's instant win (<c>--win</c>): wins the level once it can be played, then goes away.</summary>
internal sealed class InstantWin : MonoBehaviour
{
    protected override void Update()
    {
        var session = GamePlayManager.Instance;
        if (session == null || !session.IsDoneLoadLevel || !session.IsPlaying) return;
        session.TestWin();
        Destroy(gameObject);
    }
}
