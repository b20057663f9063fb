/*
 * Gives names to the integer key codes that InputState keeps in its sets and InputAxes binds to
 * its axes. The values are plain constants with no lookup behind them, so a back end must queue
 * these same numbers for a query such as IsKeyDown(Keys.W) to match. Codes must stay distinct,
 * since two names with one value would be the same key.
 */
namespace Tidepool.Engine.Input;

/// <summary>
/// Key codes for <see cref="InputState"/>. Printable keys are their upper-case ASCII character;
/// the others lie above 255.
/// </summary>
public static class Keys
{
    public const int Space = ' ';

    /// <summary>
    /// Letters use the upper-case code only: A is 65, and an event queued with 'a' (97) would count
    /// as a different key.
    /// </summary>
    public const int A = 'A';
    public const int B = 'B';
    public const int C = 'C';
    public const int D = 'D';
    public const int E = 'E';
    public const int F = 'F';
    public const int G = 'G';
    public const int H = 'H';
    public const int I = 'I';
    public const int J = 'J';
    public const int K = 'K';
    public const int L = 'L';
    public const int M = 'M';
    public const int N = 'N';
    public const int O = 'O';
    public const int P = 'P';
    public const int Q = 'Q';
    public const int R = 'R';
    public const int S = 'S';
    public const int T = 'T';
    public const int U = 'U';
    public const int V = 'V';
    public const int W = 'W';
    public const int X = 'X';
    public const int Y = 'Y';
    public const int Z = 'Z';

    /// <summary>
    /// These are character codes, not the digits' values: Digit0 is 48 and Digit7 is 55.
    /// </summary>
    public const int Digit0 = '0';
    public const int Digit1 = '1';
    public const int Digit2 = '2';
    public const int Digit3 = '3';
    public const int Digit4 = '4';
    public const int Digit5 = '5';
    public const int Digit6 = '6';
    public const int Digit7 = '7';
    public const int Digit8 = '8';
    public const int Digit9 = '9';

    public const int Escape = 256;
    public const int Enter = 257;
    public const int Tab = 258;
    public const int Backspace = 259;
    public const int Left = 260;
    public const int Right = 261;
    public const int Up = 262;
    public const int Down = 263;
    public const int LeftShift = 264;
    public const int LeftControl = 265;
    public const int LeftAlt = 266;

    /// <summary>
    /// The code is 300 plus the key's own number, so F5 is 305.
    /// </summary>
    public const int F1 = 301;
    public const int F2 = 302;
    public const int F3 = 303;
    public const int F4 = 304;
    public const int F5 = 305;
    public const int F6 = 306;
    public const int F7 = 307;
    public const int F8 = 308;
    public const int F9 = 309;
    public const int F10 = 310;
    public const int F11 = 311;
    public const int F12 = 312;
}
