namespace GameData;

/// <summary>A configuration look-up that found no single record, or content of a configured item that could not be loaded.</summary>
public sealed class GameConfigException(string message, Exception? inner = null) : Exception(message, inner);
