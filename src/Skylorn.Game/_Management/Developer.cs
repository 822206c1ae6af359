using Skylorn.Engine;

/// <summary>
/// Developer mode: the keyboard shortcuts for trying the game out (W wins a game, L loses it, R
/// restarts it, the arrows move bars and objects, the map's stars keys). Off by default, since a
/// desktop's keyboard is in a child's reach; on with the --dev option or the "developer_mode"
/// setting (1 in settings.json).
/// </summary>
public static class Developer
{
    public const string SettingKey = "developer_mode";

    private static bool? on;

    static Developer()
    {
        Runtime.ResetHooks += () => on = null;
    }

    public static bool Enabled
    {
        get => on ??= Settings.GetInt(SettingKey, 0) != 0;
        set => on = value;
    }
}
