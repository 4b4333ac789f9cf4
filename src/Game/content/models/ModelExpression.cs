/*
 * Turns a recipe's arithmetic text into one float with a recursive-descent parser that computes as
 * it reads and builds no tree. Expression handles sums, Term products and Factor single values,
 * each calling the next, and Factor calls back into Expression for brackets; this nesting gives ×
 * and ÷ their precedence. All of them advance one shared cursor, so a Parser serves a single text
 * and a single pass.
 */
using System.Globalization;

namespace Menagerie.Game;

/// <summary>
/// Arithmetic in recipe numbers ("legLen + bodyH * 0.5"): numbers, named parameters, + − × ÷, unary minus and
/// brackets. Recipes describe proportions, so one body plan serves a mouse and an elephant.
/// </summary>
public static class ModelExpression
{
    /// <summary>Evaluates <paramref name="text"/>; unknown names and malformed text throw with the text quoted.</summary>
    public static float Evaluate(string text, IReadOnlyDictionary<string, float> parameters)
    {
        var p = new Parser(text, parameters);
        var v = p.Expression();
        p.SkipSpace();
        // Expression stops quietly at the first character it cannot use, so leftovers are caught
        // here: "2 3" gives 2 and then fails on "3".
        if (!p.AtEnd) throw p.Fail("unexpected '" + p.Rest + "'");
        if (float.IsNaN(v) || float.IsInfinity(v)) throw p.Fail("does not give a finite number");
        return v;
    }

    sealed class Parser(string text, IReadOnlyDictionary<string, float> parameters)
    {
        int _i;

        public bool AtEnd => _i >= text.Length;
        public string Rest => text[_i..];

        public FormatException Fail(string why) => new($"Expression \"{text}\": {why}.");

        public void SkipSpace()
        {
            while (_i < text.Length && char.IsWhiteSpace(text[_i])) _i++;
        }

        bool Take(char c)
        {
            // Spaces are skipped even when the character does not match; the cursor otherwise
            // moves only on a match, so callers can try one operator after another.
            SkipSpace();
            if (_i < text.Length && text[_i] == c) { _i++; return true; }
            return false;
        }

        public float Expression()
        {
            // The loop folds from the left: "8 - 3 - 2" is (8 - 3) - 2 = 3.
            var v = Term();
            while (true)
            {
                if (Take('+')) v += Term();
                else if (Take('-')) v -= Term();
                else return v;
            }
        }

        float Term()
        {
            var v = Factor();
            while (true)
            {
                if (Take('*')) v *= Factor();
                else if (Take('/'))
                {
                    var d = Factor();
                    if (d == 0f) throw Fail("divides by zero");
                    v /= d;
                }
                else return v;
            }
        }

        float Factor()
        {
            SkipSpace();
            // The sign applies to the next factor only, so "-2 * 3" is (-2) * 3, and "2 - -3"
            // gives 5.
            if (Take('-')) return -Factor();
            if (Take('+')) return Factor();
            if (Take('('))
            {
                var v = Expression();
                if (!Take(')')) throw Fail("a bracket is not closed");
                return v;
            }
            if (AtEnd) throw Fail("ends where a value is expected");
            var start = _i;
            var c = text[_i];
            if (char.IsDigit(c) || c == '.')
            {
                while (_i < text.Length && (char.IsDigit(text[_i]) || text[_i] == '.')) _i++;
                // The scan takes any run of digits and dots, so "1.2.3" arrives whole and is
                // refused here.
                if (!float.TryParse(text.AsSpan(start, _i - start), NumberStyles.Float, CultureInfo.InvariantCulture, out var n))
                    throw Fail($"'{text[start.._i]}' is not a number");
                return n;
            }
            if (char.IsLetter(c) || c == '_')
            {
                while (_i < text.Length && (char.IsLetterOrDigit(text[_i]) || text[_i] == '_')) _i++;
                var name = text[start.._i];
                if (!parameters.TryGetValue(name, out var value)) throw Fail($"no parameter named '{name}'");
                return value;
            }
            throw Fail($"unexpected '{c}'");
        }
    }
}
