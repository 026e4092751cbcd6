namespace Glyphmill.Engine.Platform;

/// <summary>The test's internet access, shared by the device info and the web client.</summary>
public sealed class TestNetwork
{
    public bool Reachable { get; set; } = true;
}
