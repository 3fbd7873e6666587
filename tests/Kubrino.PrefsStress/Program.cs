using Kubrino.Platform;

// Usage: Kubrino.PrefsStress <data dir>
// Saves the preference store over and over, alternating two shapes that are both fully
// determined by the counter, until it is killed. It says "saving" once its first save is on
// disk. The test checks after each kill that prefs.json holds one complete shape: see PrefsKillTest.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Kubrino.PrefsStress <data dir>");
    return 2;
}

DataPaths.SetOverride(args[0]);
Debug.writeToConsole = false;
int counter = PlayerPrefs.GetInt("counter");
Console.Out.WriteLine("ready " + counter);
Console.Out.Flush();

int first = counter + 1;

// Bounded so an orphaned child ends by itself if its test dies.
var stopAt = DateTime.UtcNow.AddSeconds(30);
while (DateTime.UtcNow < stopAt)
{
    counter++;
    PlayerPrefs.DeleteAll();
    PlayerPrefs.SetInt("counter", counter);
    if (counter % 2 == 0)
    {
        PlayerPrefs.SetString("kind", "small");
        PlayerPrefs.SetFloat("half", counter / 2f);
    }
    else
    {
        PlayerPrefs.SetString("kind", "big");
        PlayerPrefs.SetString("payload", Payload(counter));
    }
    PlayerPrefs.Save();
    // Said once, after the first complete save: from here on a kill lands inside the loop.
    if (counter == first)
    {
        Console.Out.WriteLine("saving");
        Console.Out.Flush();
    }
}
return 0;

static string Payload(int counter) => counter + ":" + new string((char)('a' + counter % 26), 256 * 1024);
