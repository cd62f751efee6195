using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Mirvo.Engine.Raylib;

/// <summary>
/// Linux's sound library prints a few dozen lines of its own to the terminal when it
/// finds no sound card. Its error handler is taken over before the device opens: the
/// lines are counted, the first one kept for the host's single line about it.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static int count;
    private static string? first;

    /// <summary>How many lines the sound library wanted to print.</summary>
    public static int lines => Volatile.Read(ref count);

    public static void Quiet()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out nint setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        set(&OnError);
    }

    /// <summary>What the first line was about, briefly; null when there was none.</summary>
    public static string? Summary()
    {
        int n = lines;
        if (n == 0) return null;
        return $"the sound library's {n} complaint{(n == 1 ? "" : "s")} kept off the terminal, the first {first}";
    }

    /// <summary>
    /// The format's words without its printf directives (<c>%s</c>, <c>'%-5.2d'</c>, quotes and all).
    /// By hand rather than a regular expression: only a machine without sound ever asks, and the
    /// expression engine would stay resident for the whole run (~1 MB) for this one line.
    /// </summary>
    internal static string WithoutDirectives(string format)
    {
        var kept = new StringBuilder(format.Length);
        for (int i = 0; i < format.Length; i++)
        {
            int start = i;
            if (format[i] == '\'' && i + 1 < format.Length && format[i + 1] == '%') i++;
            if (format[i] == '%')
            {
                int j = i + 1;
                while (j < format.Length && (format[j] is '-' or '+' or ' ' or '#' or '.' || char.IsAsciiDigit(format[j]))) j++;
                if (j < format.Length && char.IsAsciiLetter(format[j]))
                {
                    i = j + 1 < format.Length && format[j + 1] == '\'' ? j + 1 : j;
                    continue;
                }
            }
            i = start;
            kept.Append(format[i]);
        }
        return kept.ToString();
    }

    // The handler is variadic in C; its named arguments are all it needs.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        if (Interlocked.Increment(ref count) != 1) return;
        try
        {
            string where = Marshal.PtrToStringUTF8((nint)function) ?? "?";
            // The format's arguments are out of reach here; its words without them are enough.
            string what = err != 0 ? Marshal.GetPInvokeErrorMessage(Math.Abs(err)) : WithoutDirectives(Marshal.PtrToStringUTF8((nint)format) ?? "").Trim();
            first = what.Length == 0 ? $"in {where}" : $"in {where}: {what}";
        }
        catch (Exception)
        {
            first = "unreadable";
        }
    }
}
