namespace Zelvo.GameEventProto;

// The interfaces keep the names their implementers know, without an I.
#pragma warning disable IDE1006

/// <summary>Adds fields to every event the sender reports, after its own enrichment and before the event is built.</summary>
public interface EventInterceptor
{
    /// <summary>Adds fields to <paramref name="builder"/> (each name once; the sender's own names are taken).</summary>
    void Intercept(Event.Builder builder);
}
