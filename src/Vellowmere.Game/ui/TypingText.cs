using Vellowmere.Engine.Nodes;

namespace Vellowmere.Game.Ui;

/// <summary>What typed-out texts look at: the character at a visible position and where typing pauses.</summary>
public static class TypingText
{
    /// <summary>The character at a position counted as per-character visibility counts (a sprite is one, read as '\0').</summary>
    public static char CharAt(TextNode node, int index)
    {
        var runs = node.Runs;
        for (var i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            if (r.Sprite != null)
            {
                if (index == 0) return '\0';
                index--;
                continue;
            }
            if (index < r.Chars.Length) return r.Chars.Span[index];
            index -= r.Chars.Length;
        }
        return '\0';
    }

    /// <summary>Typing rests a moment at commas, full stops, hyphens and line breaks.</summary>
    public static bool IsPause(char c) => c is ',' or '.' or '-' or '\n';
}
