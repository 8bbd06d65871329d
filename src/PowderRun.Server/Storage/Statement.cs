namespace PowderRun.Server.Storage;

/// <summary>
/// One parameterised statement of a write, whose answer is rows of whole numbers: the first
/// <paramref name="Columns"/> columns of each row are read.
/// </summary>
internal sealed record Statement(string Sql, int Columns, params (string Name, object Value)[] Parameters);
