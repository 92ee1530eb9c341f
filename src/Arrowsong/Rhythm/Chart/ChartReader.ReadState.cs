/*
 * Holds what one chart read carries from entry to entry: the position that error messages report,
 * buffers that grow as needed, and a table of action names. An entry's name passes through Name
 * while its values are parsed, then through ListName once the entry is complete.
 */
using System.Text;

namespace Arrowsong.Rhythm.Chart;

public static partial class ChartReader
{
    /// <summary>The position being read and the buffers reused across entries of one read.</summary>
    private sealed class ReadState
    {
        private readonly Dictionary<string, bool> _names = new(StringComparer.Ordinal); // name → listed yet
        private readonly Dictionary<string, bool>.AlternateLookup<ReadOnlySpan<char>> _byChars;
        private byte[] _bytes = new byte[256];
        private char[] _chars = new char[64];

        public ReadState(ChartReadResult into)
        {
            Into = into;
            _byChars = _names.GetAlternateLookup<ReadOnlySpan<char>>();
            // Names already in the caller's result count as listed, so appending a second chart
            // does not list them twice.
            foreach (var listed in into.ActionNames) _names[listed] = true;
        }

        public ChartReadResult Into { get; }
        public int Section { get; set; } = -1;
        public int Entry { get; set; } = -1;
        /// <summary>
        /// One side per note of the current section, index-aligned with the notes that section
        /// added.
        /// </summary>
        public List<byte> Sides { get; } = new();
        public List<string?> Values { get; } = new();

        public ChartFormatException Fail(string problem) => new(Section, Entry, problem);

        /// <summary>
        /// Returns the whole buffer, often longer than asked; the next call may overwrite it, and
        /// growing discards the old contents.
        /// </summary>
        public Span<byte> Scratch(int length)
        {
            if (_bytes.Length < length) _bytes = new byte[Math.Max(length, _bytes.Length * 2)];
            return _bytes;
        }

        /// <summary>The action name for these bytes, one string per distinct name.</summary>
        public string Name(ReadOnlySpan<byte> utf8)
        {
            // UTF-8 never decodes to more chars than it has bytes, so the byte count is enough
            // room.
            if (_chars.Length < utf8.Length) _chars = new char[Math.Max(utf8.Length, _chars.Length * 2)];
            var chars = _chars.AsSpan(0, Encoding.UTF8.GetChars(utf8, _chars));
            if (_byChars.TryGetValue(chars, out string? known, out _)) return known;
            var name = new string(chars);
            // Known but unlisted: if the entry fails later, its name stays out of ActionNames.
            _names[name] = false;
            return name;
        }

        public void ListName(string name)
        {
            if (_names.TryGetValue(name, out bool listed) && listed) return;
            _names[name] = true;
            Into.ActionNames.Add(name);
        }
    }
}
