namespace Kubrino.Game;

/// <summary>Reads the level and mode last stored by <see cref="FireBaseController.SetUserLevel"/>.</summary>
public class DummyLogParameterValueRetriever : ILogParameterValueRetriever
{
    public int Level => PlayerPrefs.GetInt(FireBaseController.UserPropertyLevelKey, 0);
    public string Mode => PlayerPrefs.GetString(FireBaseController.UserPropertyModeKey, "");
}
