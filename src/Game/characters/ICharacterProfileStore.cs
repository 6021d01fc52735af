namespace Tovlabrin.Game.Characters;

/// <summary>The calls of the device save store that a character snapshot needs.</summary>
public interface ICharacterProfileStore
{
    bool HasKey(string key);
    T Load<T>(string key);
    bool TryLoad<T>(string key, out T value);
    void Save<T>(string key, T value);
}
