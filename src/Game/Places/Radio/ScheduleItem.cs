using Engine.Audio;

namespace Game.Places.Radio;

/// <summary>One item of a programme block: a clip (none for a silence), its kind, and when it starts in its block and how long it lasts, in seconds.</summary>
public readonly record struct ScheduleItem(AudioClip? clip, ItemKind kind, double start, double duration);
