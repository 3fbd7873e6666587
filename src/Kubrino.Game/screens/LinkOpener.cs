namespace Kubrino.Game;

/// <summary>
/// Opens the game's links (the privacy policy, the store page) in the system browser and watches
/// each until the browser has it: a link that cannot be opened runs its fallback (the privacy
/// policy shown in the game) or tells the player so. It lives on the screen manager's object, so
/// it keeps watching after the screen that pressed the link has closed.
/// </summary>
public class LinkOpener : MonoBehaviour
{
    private readonly List<(Task<bool> opening, Action? fallback)> _pending = new();

    /// <summary>
    /// Opens <paramref name="address"/>: a web address, or the name of a page shipped in the assets
    /// folder (<see cref="Content.BuildLinks.IsShippedPageName"/>). When it cannot be opened,
    /// <paramref name="fallback"/> runs, or without one the player is told.
    /// </summary>
    public void Open(string address, Action? fallback = null)
    {
        var opening = Content.BuildLinks.IsWebAddress(address) ? UrlOpener.OpenAsync(address)
            : Content.BuildLinks.IsShippedPageName(address) ? UrlOpener.OpenShippedPageAsync(address)
            : Refused(address);
        _pending.Add((opening, fallback));
        // A refused link, or one handed over at once, answers in the same frame as the press.
        Settle();
    }

    /// <summary>Links still on their way to the browser.</summary>
    public int Pending => _pending.Count;

    protected override void Update() => Settle();

    private void Settle()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var (opening, fallback) = _pending[i];
            if (!opening.IsCompleted) continue;
            _pending.RemoveAt(i--);
            if (opening.IsCompletedSuccessfully && opening.Result) continue;
            if (fallback is not null) fallback();
            else CannotOpen();
        }
    }

    /// <summary>The one message for a link that could not be opened.</summary>
    public static void CannotOpen() => UIManager.Instance?.ShowNoVideoNoti(GameTexts.LinkCannotOpen);

    private static Task<bool> Refused(string address)
    {
        Debug.LogWarning(string.IsNullOrWhiteSpace(address)
            ? "LinkOpener: no address is set for this link"
            : "LinkOpener: refused a link that is neither an http(s) address nor a shipped page");
        return Task.FromResult(false);
    }
}
