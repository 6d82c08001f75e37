namespace Pounce.Engine;

/// <summary>One voice started on the silent device.</summary>
public readonly record struct AudioPlayRecord(string Clip, float Volume, float Pan, Vector3 Position, int Frame, bool OneShot, bool Loop, AudioGroup Group);
