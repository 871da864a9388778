namespace Vell;

/// <summary>Something that can be played, paused, resumed, stopped and finished.</summary>
public interface IPlayable
{
    void Play();
    void Pause();
    void Resume();
    void Stop();
    void Finish();
}
