using System.Text;
using Pibo.Engine;

namespace Utils;

/// <summary>
/// Reads the localisation table: comma-separated fields, each optionally in double quotes, where a doubled
/// double quote stands for one and a quoted field may run over several lines.
/// </summary>
public static class CSVParsing
{
    /// <summary>
    /// The fields of one record, with doubled quotes still doubled. A field is empty before a comma or a line
    /// end, the text between a field's opening quote and its closing one (a doubled quote does not close it),
    /// or a bare run up to the next comma or line end; one comma after a field belongs to it. A quote that
    /// never closes on its own closes at the start of the field's last doubled quote, and with none the field
    /// is bare text, its quote included. Written by hand so the start-up does not load a regular-expression
    /// engine for one table.
    /// </summary>
    public static string[] SplitCsvLine(string line)
    {
        var fields = new List<string>();
        int pos = 0;
        while (pos < line.Length)
        {
            char c = line[pos];
            if (c is ',' or '\r' or '\n')
            {
                // An empty field; its comma, or the line end it stands before, is passed over.
                fields.Add("");
                pos++;
                continue;
            }

            int close = c == '"' ? ClosingQuote(line, pos) : -1;
            int end;
            if (close >= 0)
            {
                fields.Add(line.Substring(pos + 1, close - pos - 1));
                end = close + 1;
            }
            else
            {
                end = line.AsSpan(pos).IndexOfAny(",\r\n");
                end = end < 0 ? line.Length : pos + end;
                fields.Add(line.Substring(pos, end - pos));
            }
            pos = end < line.Length && line[end] == ',' ? end + 1 : end;
        }
        return fields.ToArray();
    }

    /// <summary>The closing quote of the quoted field opening at <paramref name="open"/>, or -1 if none.</summary>
    private static int ClosingQuote(string line, int open)
    {
        int lastDoubled = -1;
        for (int i = open + 1; i < line.Length; i++)
        {
            if (line[i] != '"') continue;
            if (i + 1 < line.Length && line[i + 1] == '"') { lastDoubled = i; i++; continue; }
            return i;
        }
        return lastDoubled;
    }

    /// <summary>
    /// The table as a grid indexed [column, row], one column more than the widest record and one row more than
    /// the records; cells without a field are null.
    /// </summary>
    public static string?[,] SplitCsvGrid(string csvText)
    {
        var records = SplitRecords(csvText);
        var rows = new string[records.Count][];
        int width = 0;
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = SplitCsvLine(records[i]);
            width = Math.Max(width, rows[i].Length);
        }

        var grid = new string?[width + 1, rows.Length + 1];
        for (int row = 0; row < rows.Length; row++)
            for (int column = 0; column < rows[row].Length; column++)
                grid[column, row] = rows[row][column].Replace("\"\"", "\"");
        return grid;
    }

    /// <summary>Adds (key, value) for every row with a key and a non-empty value; the first row of a key wins.</summary>
    public static void parseCsvToDictionary(TextAsset? csvFile, int columKey, int columValue, Dictionary<string, string> dic)
    {
        if (csvFile is null)
        {
            Log.Warning("CSVParsing: no table to read");
            return;
        }
        FillDictionary(SplitCsvGrid(csvFile.text), columKey, columValue, dic, csvFile.name);
    }

    /// <summary>The same from a grid already split, so one table can fill several maps.</summary>
    public static void FillDictionary(string?[,] grid, int columKey, int columValue, Dictionary<string, string> dic, string tableName)
    {
        // A table too narrow for the column asked for is a content mistake: it fills nothing and says so,
        // instead of stopping the whole content load.
        if (Math.Max(columKey, columValue) >= grid.GetLength(0) || Math.Min(columKey, columValue) < 0)
        {
            Log.Warning($"CSVParsing: table '{tableName}' has no column {Math.Max(columKey, columValue)}");
            return;
        }
        for (int row = 0; row < grid.GetLength(1); row++)
        {
            var key = grid[columKey, row];
            var value = grid[columValue, row];
            if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(value)) continue;
            dic.TryAdd(key, value);
        }
    }

    /// <summary>
    /// Splits the text into records at line feeds outside quoted fields. A carriage return before a line feed
    /// is dropped, so tables saved with either line end read alike. A quote left open to the end of the text
    /// is taken as a stray character and that part is split by lines, so it cannot swallow the rows below it.
    /// </summary>
    private static List<string> SplitRecords(string text)
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text.Substring(1);
        text = text.Replace("\r\n", "\n");

        var records = new List<string>();
        var record = new StringBuilder();
        int recordStart = 0;
        bool inQuotes = false, atFieldStart = true;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (inQuotes)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"') { record.Append("\"\""); i++; continue; }
                    inQuotes = false;
                }
                record.Append(c);
                continue;
            }
            if (c == '\n')
            {
                records.Add(record.ToString());
                record.Clear();
                recordStart = i + 1;
                atFieldStart = true;
                continue;
            }
            if (c == '"' && atFieldStart) inQuotes = true;
            atFieldStart = c == ',';
            record.Append(c);
        }

        if (inQuotes) records.AddRange(text.Substring(recordStart).Split('\n'));
        else records.Add(record.ToString());
        return records;
    }
}
