namespace Morvale.Data;

/// <summary>
/// An exchange list of plain objects, for callers that mix kinds of objects in one list.
/// See <see cref="VectorLock{T}"/>.
/// </summary>
public sealed class VectorLock : VectorLock<object>
{
}
