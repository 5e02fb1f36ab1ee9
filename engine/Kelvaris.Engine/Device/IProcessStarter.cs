namespace Kelvaris.Engine.Device;

/// <summary>Starts a program with exactly one argument, without a shell.</summary>
public interface IProcessStarter
{
    void Start(string program, string argument);
}
