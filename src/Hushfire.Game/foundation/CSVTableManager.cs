using Hushfire.Engine;

/// <summary>The CSV tables of the game, kept for the process: the experience table.</summary>
public class CSVTableManager : Singleton<CSVTableManager>
{
    public const string ExpTablePath = "Datas/Exp";

    OrderedDictionary<string, Dictionary<string, string>> exps = new();
    bool expLoadTried;

    /// <summary>The experience rows in file order, keyed by level.</summary>
    public OrderedDictionary<string, Dictionary<string, string>> Exps
    {
        get => exps;
        set => exps = value ?? new();
    }

    /// <summary>Reads the experience table (again).</summary>
    public void LoadExpTable()
    {
        expLoadTried = true;
        Exps = GlobalFunc.CSVRead(ExpTablePath);
    }

    /// <summary>The experience rows, read once on demand if nothing has loaded them yet.</summary>
    internal OrderedDictionary<string, Dictionary<string, string>> ExpsLoaded()
    {
        if (exps.Count == 0 && !expLoadTried) LoadExpTable();
        return exps;
    }
}
