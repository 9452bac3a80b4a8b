/// <summary>Element width of the integer lists in binary records.</summary>
public enum IntSizeEnum
{
    /// <summary>One byte, read unsigned (0 … 255).</summary>
    Byte = 0,

    /// <summary>One byte, read signed (−128 … 127).</summary>
    SByte = 1,

    /// <summary>Two bytes, signed.</summary>
    Int16 = 2,

    /// <summary>Four bytes, signed.</summary>
    Int32 = 3,

    /// <summary>No element bytes at all: only the count is on the wire.</summary>
    Int64 = 4,
}
