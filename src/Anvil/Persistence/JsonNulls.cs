namespace Anvil;

/// <summary>What <see cref="Json"/> writes for a member or element whose value is null.</summary>
public enum JsonNulls
{
    /// <summary>The JSON literal <c>null</c>.</summary>
    Write,

    /// <summary>Leave the member out (array elements, which cannot be left out, are written as <c>null</c>).</summary>
    Omit,

    /// <summary>
    /// An empty value of the declared type: <c>""</c> for a string, <c>[]</c> for a list or array,
    /// <c>{}</c> for a record or dictionary, <c>null</c> for anything else.
    /// </summary>
    AsEmpty,
}
