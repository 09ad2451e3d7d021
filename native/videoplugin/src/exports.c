/*
 * The plug-in's entry points. Each looks its player up by handle (a stale or
 * zero handle finds none and the call answers 0), works under the player's
 * lock for at most a few field reads, and never blocks on I/O.
 */
#include "video_plugin.h"

#include <math.h>

#include "decoder_thread.h"
#include "player_events.h"
#include "presenter.h"
#include "registry.h"
#include "render_event.h"

/* Which field of a presentation a texture getter answers. */
typedef enum TextureField { FIELD_NAME, FIELD_WIDTH, FIELD_HEIGHT } TextureField;

/* Makes, registers and starts a player; 0 when that fails. */
static VideoPlayerHandle create_player(const char *url, double start, int use_fraction, int32_t interpolation)
{
    Player *player = player_new(url, start, use_fraction, interpolation);
    if (!player)
        return 0;
    VideoPlayerHandle handle = 0;
    if (registry_add(player)) {
        if (decoder_thread_start(player) == 0)
            handle = player->handle;
        else
            registry_remove(player);
    }
    player_release(player);
    return handle;
}

VideoPlayerHandle CreateVideoPlayer(const char *url, double startTime, int32_t interpolation)
{
    return create_player(url, isfinite(startTime) ? startTime : 0.0, 0, interpolation);
}

VideoPlayerHandle CreateVideoPlayerWithStartPercent(const char *url, double startFraction, int32_t interpolation)
{
    return create_player(url, isfinite(startFraction) ? startFraction : 0.0, 1, interpolation);
}

int32_t GetVideoPlayerEventBase(VideoPlayerHandle handle)
{
    Player *player = registry_acquire(handle);
    if (!player)
        return 0;
    int32_t base = player->event_base;
    player_release(player);
    return base;
}

void SetOnVideoEventCallback(VideoPlayerHandle handle, VideoEventCallback callback, void *arg)
{
    Player *player = registry_acquire(handle);
    if (!player)
        return;
    player_set_event_callback(player, callback, arg);
    player_release(player);
}

void SetOnExceptionCallback(VideoPlayerHandle handle, VideoExceptionCallback callback, void *arg)
{
    Player *player = registry_acquire(handle);
    if (!player)
        return;
    player_set_exception_callback(player, callback, arg);
    player_release(player);
}

VideoRenderEventFunc GetRenderEventFunc(void)
{
    return render_event;
}

int32_t IsReady(VideoPlayerHandle handle)
{
    Player *player = registry_acquire(handle);
    if (!player)
        return 0;
    pthread_mutex_lock(&player->lock);
    int32_t ready = player->loaded_raised && !player->destroyed;
    pthread_mutex_unlock(&player->lock);
    player_release(player);
    return ready;
}

int32_t IsFirstFrameAvailable(VideoPlayerHandle handle)
{
    Player *player = registry_acquire(handle);
    if (!player)
        return 0;
    pthread_mutex_lock(&player->lock);
    int32_t available = player->first_frame && !player->destroyed;
    pthread_mutex_unlock(&player->lock);
    player_release(player);
    return available;
}

int32_t IsBuffering(VideoPlayerHandle handle)
{
    Player *player = registry_acquire(handle);
    if (!player)
        return 0;
    pthread_mutex_lock(&player->lock);
    double t = clock_position(&player->clock);
    double have = frame_queue_newest_end(&player->queue);
    if (player->first_frame && player->presented_end > have)
        have = player->presented_end;
    int at_end = player->end_of_stream && t >= player->clock.limit - CLOCK_EPSILON;
    int32_t buffering = !player->destroyed && player->clock.rate > 0.0 && !at_end && have <= t + CLOCK_EPSILON;
    pthread_mutex_unlock(&player->lock);
    player_release(player);
    return buffering;
}

/* Reads one stream fact; `which` 0..2 = rate, width, height. */
static int32_t stream_fact(VideoPlayerHandle handle, int which)
{
    Player *player = registry_acquire(handle);
    if (!player)
        return 0;
    pthread_mutex_lock(&player->lock);
    int32_t value = 0;
    if (player->facts_known)
        value = which == 0 ? player->facts.frame_rate : which == 1 ? player->facts.width : player->facts.height;
    pthread_mutex_unlock(&player->lock);
    player_release(player);
    return value;
}

int32_t GetFrameRate(VideoPlayerHandle handle)
{
    return stream_fact(handle, 0);
}

int32_t GetFrameWidth(VideoPlayerHandle handle)
{
    return stream_fact(handle, 1);
}

int32_t GetFrameHeight(VideoPlayerHandle handle)
{
    return stream_fact(handle, 2);
}

int64_t GetTotalDurationUs(VideoPlayerHandle handle)
{
    Player *player = registry_acquire(handle);
    if (!player)
        return 0;
    pthread_mutex_lock(&player->lock);
    int64_t duration = player->facts_known ? player->facts.duration_us : 0;
    pthread_mutex_unlock(&player->lock);
    player_release(player);
    return duration;
}

void SetRate(VideoPlayerHandle handle, double rate)
{
    Player *player = registry_acquire(handle);
    if (!player)
        return;
    pthread_mutex_lock(&player->lock);
    clock_set_rate(&player->clock, rate);
    player_fit_queue(player);
    pthread_mutex_unlock(&player->lock);
    player_release(player);
}

double GetCurrentItemTime(VideoPlayerHandle handle)
{
    Player *player = registry_acquire(handle);
    if (!player)
        return 0.0;
    pthread_mutex_lock(&player->lock);
    double t = clock_position(&player->clock);
    double length = player->facts_known ? (double)player->facts.duration_us / 1e6 : 0.0;
    pthread_mutex_unlock(&player->lock);
    player_release(player);
    return length > 0.0 && t >= length ? t - floor(t / length) * length : t;
}

double GetLoopedItemTime(VideoPlayerHandle handle)
{
    Player *player = registry_acquire(handle);
    if (!player)
        return 0.0;
    pthread_mutex_lock(&player->lock);
    double t = clock_position(&player->clock);
    pthread_mutex_unlock(&player->lock);
    player_release(player);
    return t;
}

void SetLooping(VideoPlayerHandle handle, int32_t loop)
{
    Player *player = registry_acquire(handle);
    if (!player)
        return;
    pthread_mutex_lock(&player->lock);
    int restart = loop && !player->looping && player->end_of_stream;
    player->looping = loop != 0;
    if (player->facts_known)
        clock_set_limit(&player->clock, player_clock_limit(player));
    pthread_mutex_unlock(&player->lock);
    /* Decoding had stopped at the end: it goes on from there into the next lap. */
    if (restart)
        player_request_reopen(player);
    player_release(player);
}

/* Answers one field of the current (which 0) or next (which 1) frame; a missing next frame is the current one. */
static int32_t texture_field(VideoPlayerHandle handle, int which, TextureField field)
{
    Player *player = registry_acquire(handle);
    if (!player)
        return 0;
    Presentation presentation = presenter_take(player, which == 1);
    player_release(player);
    FrameView view = which == 1 && presentation.next.slot >= 0 ? presentation.next : presentation.current;
    if (view.slot < 0)
        return 0;
    return field == FIELD_NAME ? view.name : field == FIELD_WIDTH ? view.width : view.height;
}

int32_t GetTextureName(VideoPlayerHandle handle)
{
    return texture_field(handle, 0, FIELD_NAME);
}

int32_t GetTextureWidth(VideoPlayerHandle handle)
{
    return texture_field(handle, 0, FIELD_WIDTH);
}

int32_t GetTextureHeight(VideoPlayerHandle handle)
{
    return texture_field(handle, 0, FIELD_HEIGHT);
}

int32_t GetInterpolatedTexture0Name(VideoPlayerHandle handle)
{
    return texture_field(handle, 0, FIELD_NAME);
}

int32_t GetInterpolatedTexture0Width(VideoPlayerHandle handle)
{
    return texture_field(handle, 0, FIELD_WIDTH);
}

int32_t GetInterpolatedTexture0Height(VideoPlayerHandle handle)
{
    return texture_field(handle, 0, FIELD_HEIGHT);
}

int32_t GetInterpolatedTexture1Name(VideoPlayerHandle handle)
{
    return texture_field(handle, 1, FIELD_NAME);
}

int32_t GetInterpolatedTexture1Width(VideoPlayerHandle handle)
{
    return texture_field(handle, 1, FIELD_WIDTH);
}

int32_t GetInterpolatedTexture1Height(VideoPlayerHandle handle)
{
    return texture_field(handle, 1, FIELD_HEIGHT);
}

double GetInterpolationFraction(VideoPlayerHandle handle)
{
    Player *player = registry_acquire(handle);
    if (!player)
        return 0.0;
    pthread_mutex_lock(&player->lock);
    double fraction = player->destroyed || player->published.next.slot < 0 ? 0.0 : player->published.fraction;
    pthread_mutex_unlock(&player->lock);
    player_release(player);
    return fraction;
}

void SelectVariantAtIndex(VideoPlayerHandle handle, int32_t index)
{
    Player *player = registry_acquire(handle);
    if (!player)
        return;
    pthread_mutex_lock(&player->lock);
    int known = player->facts_known;
    int valid = index >= 0 && (!known || index < player->facts.variant_count);
    int changes = valid && index != player->variant_wanted;
    if (changes)
        player->variant_wanted = index;
    pthread_mutex_unlock(&player->lock);
    if (changes)
        player_request_reopen(player); /* also restarts an opening still in progress */
    player_release(player);
}

void Retry(VideoPlayerHandle handle)
{
    Player *player = registry_acquire(handle);
    if (!player)
        return;
    player_request_reopen(player);
    player_release(player);
}

void VideoPluginTestUseManualClock(VideoPlayerHandle handle)
{
    Player *player = registry_acquire(handle);
    if (!player)
        return;
    pthread_mutex_lock(&player->lock);
    clock_use_manual(&player->clock);
    pthread_mutex_unlock(&player->lock);
    player_release(player);
}

void VideoPluginTestAdvanceClock(VideoPlayerHandle handle, double seconds)
{
    Player *player = registry_acquire(handle);
    if (!player)
        return;
    pthread_mutex_lock(&player->lock);
    clock_advance_manual(&player->clock, seconds);
    pthread_mutex_unlock(&player->lock);
    player_release(player);
}
