/// <summary>Marks the game assembly so the executable can register its types with the content loader.</summary>
public static class GameEntry
{
}
