using Microsoft.Data.Sqlite;

namespace OrbitRally.Game.Persistence;

/// <summary>One column after a table's key: its name, its declaration, and how a row's value fills it.</summary>
internal sealed record StoreColumn<TValue>(string Name, string Declaration, Action<StoreStatement, int, TValue> Bind);

/// <summary>
/// A table whose rows are a text key and a few columns, each declared once: the table's
/// creation, the statement that writes a row, the query that reads them all and the binding of
/// a row's values all follow from <see cref="KeyColumn"/> and the list of columns.
/// </summary>
public abstract class ColumnTable<TValue> : StoreTable<TValue>
{
    /// <summary>The name of the key column, always the first.</summary>
    protected abstract string KeyColumn { get; }

    /// <summary>The columns after the key, in the order they are stored, bound and read.</summary>
    private protected abstract IReadOnlyList<StoreColumn<TValue>> Columns { get; }

    /// <summary>What a row whose key is stored already does: by default it takes every new value.</summary>
    protected virtual string OnConflict =>
        $"ON CONFLICT({KeyColumn}) DO UPDATE SET {string.Join(", ", Columns.Select(c => $"{c.Name} = excluded.{c.Name}"))}";

    protected sealed override string CreateSql =>
        $"CREATE TABLE IF NOT EXISTS {TableName} ({KeyColumn} TEXT PRIMARY KEY, {string.Join(", ", Columns.Select(c => $"{c.Name} {c.Declaration}"))})";

    protected sealed override string WriteRowSql =>
        $"INSERT INTO {TableName} ({ColumnNames}) VALUES ({string.Join(", ", Enumerable.Range(1, Columns.Count + 1).Select(i => $"?{i}"))}) {OnConflict}";

    private string ColumnNames => string.Join(", ", Columns.Select(c => c.Name).Prepend(KeyColumn));

    /// <summary>Every stored row, its columns in the declared order (the key at 0); for <see cref="StoreTable{TValue}.Load"/>.</summary>
    protected IEnumerable<SqliteDataReader> Rows(SqliteConnection connection)
    {
        using var select = connection.CreateCommand();
        select.CommandText = $"SELECT {ColumnNames} FROM {TableName}";
        using var row = select.ExecuteReader();
        while (row.Read())
        {
            yield return row;
        }
    }

    private protected sealed override void BindRow(StoreStatement statement, string key, TValue value)
    {
        statement.BindText(1, key);
        var columns = Columns;
        for (var i = 0; i < columns.Count; i++)
        {
            columns[i].Bind(statement, i + 2, value);
        }
    }
}
