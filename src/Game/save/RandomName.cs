using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Save;

/// <summary>The player's display name, derived from the invite code (the server's eight characters, or an old four).</summary>
public sealed class RandomName
{
    public const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const int NameLength = 8;
    private const int ShortCodeLength = NameLength / 2;

    // Two fixed images of the 36 characters; several characters share an image, so a name does not
    // give the code back.
    private const string FirstImages = "K7Q2XM9ZB4RT1CV8HN3DW6PF0YJ5LGSAE7QK";
    private const string SecondImages = "3WJ8P0DMZ5KXC2RHT7N9BQ6FYA1GLV4SE8WJ";

    private readonly Dictionary<char, char> _first;
    private readonly Dictionary<char, char> _second;

    /// <summary>A run's container makes its own; <see cref="Instance"/> is the one for callers outside a run.</summary>
    public RandomName()
    {
        _first = Build(FirstImages);
        _second = Build(SecondImages);
    }

    /// <summary>The one mapping: it never changes, so every run shares it.</summary>
    public static RandomName Instance { get; } = new();

    /// <summary>
    /// Eight characters. A code of up to four: position 2i the first image and 2i + 1 the second image of the
    /// code's i-th character, positions it leaves "0" (the names players already have). A longer code, up to
    /// eight: position i the first image (even i) or the second (odd i) of its i-th character, the rest "0".
    /// An empty code stands for the player's own invite code (<paramref name="ownCode"/>). Nothing when both are
    /// empty, for a code longer than eight, or for a character outside 0–9 and A–Z.
    /// </summary>
    public string? CreateName(string? code, string? ownCode = null)
    {
        if (string.IsNullOrEmpty(code)) code = ownCode;
        if (string.IsNullOrEmpty(code) || code.Length > NameLength) return null;

        var name = new char[NameLength];
        Array.Fill(name, '0');
        var twice = code.Length <= ShortCodeLength;
        for (var i = 0; i < code.Length; i++)
        {
            if (!_first.TryGetValue(code[i], out var a) || !_second.TryGetValue(code[i], out var b)) return null;
            if (twice)
            {
                name[2 * i] = a;
                name[2 * i + 1] = b;
            }
            else name[i] = i % 2 == 0 ? a : b;
        }
        return new string(name);
    }

    private static Dictionary<char, char> Build(string images)
    {
        var table = new Dictionary<char, char>(Alphabet.Length);
        for (var i = 0; i < Alphabet.Length; i++) table[Alphabet[i]] = images[i];
        return table;
    }
}
