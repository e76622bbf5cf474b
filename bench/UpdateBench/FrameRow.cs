namespace UpdateBench;

/// <summary>
/// One headless frame of the app: its start and main-thread time in milliseconds, the download slots at its
/// end, how many of them had a request in flight, and how many were handed a new request during it.
/// </summary>
internal readonly record struct FrameRow(int Frame, double StartMs, double TickMs, int Slots, int InFlight, int Starts);
