/* Event and exception delivery with pending slots for early raises. */
#include "player_events.h"

#include <string.h>

/* Delivers event `id` now or keeps it pending; `raised` marks it raised for good. */
static void raise_event_once(Player *player, int32_t id, int *raised, int *pending)
{
    pthread_mutex_lock(&player->lock);
    if (*raised || player->destroyed) {
        pthread_mutex_unlock(&player->lock);
        return;
    }
    *raised = 1;
    VideoEventCallback callback = player->event_callback;
    void *arg = player->event_arg;
    if (!callback)
        *pending = 1;
    pthread_mutex_unlock(&player->lock);
    if (callback)
        callback(arg, id);
}

void player_raise_prepared(Player *player)
{
    raise_event_once(player, VideoEventPlaylistPrepared, &player->prepared_raised, &player->pending_prepared);
}

void player_raise_loaded(Player *player)
{
    raise_event_once(player, VideoEventLoaded, &player->loaded_raised, &player->pending_loaded);
}

void player_raise_exception(Player *player, const MediaError *error)
{
    pthread_mutex_lock(&player->lock);
    if (player->destroyed) {
        pthread_mutex_unlock(&player->lock);
        return;
    }
    VideoExceptionCallback callback = player->exception_callback;
    void *arg = player->exception_arg;
    if (!callback && !player->pending_exception) {
        player->pending_exception = 1;
        player->pending_error = *error;
    }
    pthread_mutex_unlock(&player->lock);
    if (callback)
        callback(error->type, error->message, arg);
}

void player_set_event_callback(Player *player, VideoEventCallback callback, void *arg)
{
    pthread_mutex_lock(&player->lock);
    player->event_callback = callback;
    player->event_arg = arg;
    int prepared = callback && player->pending_prepared;
    int loaded = callback && player->pending_loaded;
    if (callback)
        player->pending_prepared = player->pending_loaded = 0;
    pthread_mutex_unlock(&player->lock);
    if (prepared)
        callback(arg, VideoEventPlaylistPrepared);
    if (loaded)
        callback(arg, VideoEventLoaded);
}

void player_set_exception_callback(Player *player, VideoExceptionCallback callback, void *arg)
{
    MediaError error;
    pthread_mutex_lock(&player->lock);
    player->exception_callback = callback;
    player->exception_arg = arg;
    int deliver = callback && player->pending_exception;
    if (deliver) {
        error = player->pending_error;
        player->pending_exception = 0;
    }
    pthread_mutex_unlock(&player->lock);
    if (deliver)
        callback(error.type, error.message, arg);
}
