namespace Pounce.Engine;

/// <summary>What a marker delivers to <see cref="INotificationReceiver"/>s.</summary>
public interface INotification
{
    string Id { get; }
}
