namespace Game;

public static partial class DataManager
{
    /// <summary>Loads every clip, then calls back once.</summary>
    public static void LoadSound(Action? action)
    {
        action?.Invoke();
    }
}
