using System.Collections;

namespace Kubrino.Game;

// The internet watch: the no-internet screen while the remote switch asks for a connection.
public partial class UIManager
{
    /// <summary>Shows the no-internet screen once per outage while the remote switch asks for a connection.</summary>
    private IEnumerator CheckInternetConnection()
    {
        bool interrupted = false;
        var wait = new WaitForSeconds(1f);
        while (true)
        {
            yield return wait;
            bool offline = RemoteConfigHelper.GetValueBoolean(RemoteConfigKey.internet_connection)
                && Application.internetReachability == NetworkReachability.NotReachable;
            if (offline)
            {
                if (interrupted) continue;
                interrupted = true;
                Show(noInternetScreen);
            }
            else if (interrupted)
            {
                interrupted = false;
                Hide(noInternetScreen);
            }
        }
    }
}
