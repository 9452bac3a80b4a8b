/// <summary>
/// One live reload: the logic version and release now running, when its app info was seen (a
/// <see cref="System.Diagnostics.Stopwatch"/> timestamp) and how long after that its first frame was drawn.
/// </summary>
public sealed record LogicReload(string Version, long Sequence, long SeenAt, double FirstFrameSeconds);
