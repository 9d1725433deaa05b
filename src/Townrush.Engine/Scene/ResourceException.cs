using System;

namespace Townrush.Engine.Scene;

/// <summary>A content file exists but cannot be used; the message names the file, the field and what was expected.</summary>
public sealed class ResourceException : Exception
{
    public ResourceException(string file, string field, string expected, Exception? inner = null)
        : base($"{file}: field '{field}': {expected}", inner)
    {
        File = file;
        Field = field;
    }

    public string File { get; }

    public string Field { get; }
}
