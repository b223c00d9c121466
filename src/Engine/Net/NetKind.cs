namespace Engine.Net;

/// <summary>The kinds of message of the battle protocol; a message's second byte. Unknown kinds are refused.</summary>
public enum NetKind : byte
{
    /// <summary>Joiner to host: protocol, content and build hashes, the player's name.</summary>
    Hello = 1,
    /// <summary>Host to joiner: why it may not join (another build, content, a full match); the line closes after.</summary>
    Refused = 2,
    /// <summary>Host to joiner: the slot it plays.</summary>
    Welcome = 3,
    /// <summary>Host to all: who is in the lobby, with names and round trips.</summary>
    Lobby = 4,
    /// <summary>Host to all: the match begins: seed, input delay, the slots that play and the match's start line.</summary>
    Start = 5,
    /// <summary>One slot's input for one frame (a joiner sends only its own; the host passes them on).</summary>
    Input = 6,
    /// <summary>One peer's checksum of the simulation at a frame.</summary>
    Checksum = 7,
    /// <summary>Host to all: a slot's player left; from the frame given the slot is played on every peer by a CPU.</summary>
    SlotTaken = 8,
    /// <summary>Someone's checksum differed at a frame: the match stops everywhere.</summary>
    Desync = 9,
    /// <summary>Host to all: the match is over (the host leaves, or the match ended).</summary>
    End = 10,
}
