namespace KartRace.RaceServer.Connections;

/// <summary>A frame waiting to be written; its buffer is rented from the shared pool.</summary>
internal readonly record struct OutgoingFrame(byte[] Buffer, int Length);
