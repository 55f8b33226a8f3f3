using SQLitePCL;

namespace BuildingActs.FullText;

/// <summary>A prepared statement: bound by parameter name, stepped row by row, columns read by index.</summary>
internal sealed class IndexStatement : IDisposable
{
    private readonly IndexReader _reader;
    private readonly sqlite3_stmt _statement;

    internal IndexStatement(IndexReader reader, sqlite3_stmt statement) => (_reader, _statement) = (reader, statement);

    /// <summary>Starts the statement over, its bindings kept, for another run with new values.</summary>
    public IndexStatement Reset()
    {
        // Its code is the last step's error, thrown then already.
        raw.sqlite3_reset(_statement);
        return this;
    }

    public IndexStatement Bind(string name, long value)
    {
        Checked(raw.sqlite3_bind_int64(_statement, Parameter(name), value));
        return this;
    }

    public IndexStatement Bind(string name, string value)
    {
        Checked(raw.sqlite3_bind_text(_statement, Parameter(name), value));
        return this;
    }

    private int Parameter(string name)
    {
        int index = raw.sqlite3_bind_parameter_index(_statement, name);
        return index > 0 ? index : throw new ArgumentException($"no parameter {name} in the statement", nameof(name));
    }

    /// <summary>True with a row to read; false at the end.</summary>
    public bool Step()
    {
        int rc = raw.sqlite3_step(_statement);
        if (rc == raw.SQLITE_ROW) return true;
        if (rc == raw.SQLITE_DONE) return false;
        throw _reader.Error(rc);
    }

    public long Int64(int column) => raw.sqlite3_column_int64(_statement, column);

    public string Text(int column) =>
        raw.sqlite3_column_text(_statement, column).utf8_to_string() ?? throw new InvalidOperationException($"column {column} is NULL");

    public bool IsText(int column) => raw.sqlite3_column_type(_statement, column) == raw.SQLITE_TEXT;

    public bool IsBlob(int column) => raw.sqlite3_column_type(_statement, column) == raw.SQLITE_BLOB;

    /// <summary>A blob column's bytes; any other value is no blob and cannot be read as one.</summary>
    public byte[] Blob(int column) =>
        IsBlob(column) ? raw.sqlite3_column_blob(_statement, column).ToArray() : throw new InvalidCastException($"column {column} is not a blob");

    /// <summary>The bytes of a blob column, valid until the next step or reset.</summary>
    public ReadOnlySpan<byte> BlobSpan(int column) => raw.sqlite3_column_blob(_statement, column);

    private void Checked(int rc)
    {
        if (rc != raw.SQLITE_OK) throw _reader.Error(rc);
    }

    public void Dispose() => _statement.Dispose();
}
