using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Database;

/// <summary>The database a preferences table belongs to.</summary>
public static class StoreOfPreferences
{
    extension(SqlitePreferences preferences)
    {
        /// <summary>The database this table belongs to: its writer, its flush, its other tables and its close.</summary>
        public GameStore Store => (GameStore)preferences.Owner!;
    }
}
