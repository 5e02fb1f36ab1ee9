namespace Kelvaris.Audio;

public sealed partial class AudioHooksHome
{
    private void WirePlacement()
    {
    }
}
