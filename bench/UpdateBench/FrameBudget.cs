namespace UpdateBench;

/// <summary>
/// Where the download loop's frames go. A pass over the slots starts at most one free slot per frame and ends
/// with one frame of its own, so a frame without a start right after frames with starts closes a pass; further
/// frames without a start before the next start are passes that found every slot busy, and those after the
/// last start are the tail in which the finished slots are removed, one per pass.
/// </summary>
internal sealed record FrameBudget(int Frames, int StartFrames, int PassEndFrames, int WaitFrames, int TailFrames, int InFlightFrames, int InFlightOutsideStartFrames)
{
    public static FrameBudget Of(IReadOnlyList<FrameRow> download)
    {
        int last = -1;
        for (int i = 0; i < download.Count; i++)
        {
            if (download[i].Starts > 0)
            {
                last = i;
            }
        }
        int starts = 0, passEnds = 0, waits = 0, tail = 0;
        for (int i = 0; i < download.Count; i++)
        {
            if (download[i].Starts > 0)
            {
                starts++;
            }
            else if (i > 0 && download[i - 1].Starts > 0)
            {
                passEnds++;
            }
            else if (i > last)
            {
                tail++;
            }
            else
            {
                waits++;
            }
        }
        return new FrameBudget(download.Count, starts, passEnds, waits, tail,
            download.Count(r => r.InFlight > 0), download.Count(r => r.InFlight > 0 && r.Starts == 0));
    }
}
