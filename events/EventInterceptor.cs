namespace Zelvo.GameEventProto;

/// <summary>Adds fields to every event the sender reports, after its own enrichment and before the event is built.</summary>
public interface EventInterceptor
{
    void Intercept(Event.Builder builder);
}
