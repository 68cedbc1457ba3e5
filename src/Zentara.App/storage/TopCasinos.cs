using Zentara.App.Shell;
using Zentara.Engine;

namespace Zentara.App.Storage;

/// <summary>Counts how often each casino's detail page was filled in, through its own database connection.</summary>
public sealed class TopCasinos : Behaviour
{
    public static TopCasinos? Instance { get => Platform.SceneInstance<TopCasinos>.Current; private set => Platform.SceneInstance<TopCasinos>.Set(value); }

    private DB_Func? _db;

    /// <summary>The connection, opened at start (or at the first count, whichever comes first).</summary>
    public DB_Func Database => _db ??= new DB_Func();

    protected override void Awake() => Instance = this;

    protected override void Start() => _ = Database;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>One more view of the casino, with its name and address as they are now.</summary>
    public void AddToDatabase(string casinoID, string casinoName, string casinoAddress)
    {
        try
        {
            int count = Database.GetRankedCount(casinoID) + 1;
            Database.AddToRanked(new Ranked { Average = count, CasinoID = casinoID, CasinoName = casinoName, CasinoAddress = casinoAddress });
        }
        catch (SQLite.SQLiteException ex)
        {
            AppLog.Exception("TopCasinos.AddToDatabase", ex);
        }
    }
}
