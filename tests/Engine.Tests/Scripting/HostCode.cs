namespace Engine.Tests.Scripting;

/// <summary>Host methods the test script calls: one that handles its own exception, one whose handler is a filter.</summary>
public static class HostCode
{
    public static int CatchesItsOwn()
    {
        try
        {
            throw new InvalidOperationException("handled inside the host");
        }
        catch (InvalidOperationException)
        {
            return 1;
        }
    }

    public static int ParseOrZeroOnOverflow(string text)
    {
        try
        {
            return int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is OverflowException)
        {
            return 0;
        }
    }
}
