namespace Mirvo.Game.Audio;

/// <summary>A note of a written tune: where it starts and how long it lasts in eighths, and its scale degree.</summary>
internal readonly record struct MelodyNote(int start, int length, int degree);
