/* Player lifetime: creation, references, reopen requests and destruction. */
#include "player.h"

#include <math.h>
#include <stdlib.h>
#include <string.h>

#include "decode_speed.h"
#include "decoder_thread.h"
#include "registry.h"

Player *player_new(const char *url, double start, int use_start_fraction, int interpolation)
{
    Player *player = calloc(1, sizeof *player);
    if (!player)
        return NULL;
    if (url) {
        player->url = strdup(url);
        if (!player->url) {
            free(player);
            return NULL;
        }
    }
    atomic_init(&player->references, 1);
    atomic_init(&player->command, DECODE_CONTINUE);
    atomic_init(&player->abort_io, 0);
    player->interpolation = interpolation != 0;
    player->decode_threads = DECODE_THREADS_FIRST;
    player->use_start_fraction = use_start_fraction;
    if (use_start_fraction)
        player->start_fraction = start < 0.0 ? 0.0 : start > 1.0 ? 1.0 : start;
    else
        player->start_time = start;
    pthread_mutex_init(&player->lock, NULL);
    pthread_cond_init(&player->wake, NULL);
    clock_init(&player->clock, player->start_time > 0.0 ? player->start_time : 0.0);
    frame_queue_init(&player->queue);
    gl_frames_init(&player->gl);
    player->published = player->consumed = (Presentation){{-1, 0, 0, 0}, {-1, 0, 0, 0}, 0.0};
    return player;
}

void player_retain(Player *player)
{
    atomic_fetch_add(&player->references, 1);
}

void player_release(Player *player)
{
    if (atomic_fetch_sub(&player->references, 1) != 1)
        return;
    frame_queue_free(&player->queue);
    pthread_cond_destroy(&player->wake);
    pthread_mutex_destroy(&player->lock);
    free(player->url);
    free(player);
}

/* Hands a command to the decode thread and interrupts what it is blocked on; under the lock. */
static void send_command(Player *player, DecodeCommand command)
{
    if (atomic_load(&player->command) != DECODE_QUIT)
        atomic_store(&player->command, command);
    atomic_store(&player->abort_io, 1);
    pthread_cond_broadcast(&player->wake);
}

void player_request_reopen(Player *player)
{
    pthread_mutex_lock(&player->lock);
    if (!player->destroyed)
        send_command(player, DECODE_REOPEN);
    pthread_mutex_unlock(&player->lock);
}

void player_destroy(Player *player)
{
    pthread_mutex_lock(&player->lock);
    int already = player->destroyed;
    player->destroyed = 1;
    send_command(player, DECODE_QUIT);
    pthread_mutex_unlock(&player->lock);
    if (already)
        return;
    gl_frames_destroy(&player->gl);
    registry_remove(player);
}

void player_fit_queue(Player *player)
{
    double frame_duration = player->facts_known ? player->facts.frame_duration : 0.0;
    frame_queue_set_limit(&player->queue, frame_queue_frames_for_rate(player->clock.rate, frame_duration));
    pthread_cond_broadcast(&player->wake);
}

double player_clock_limit(const Player *player)
{
    if (player->looping || !player->facts_known || player->facts.duration_us <= 0)
        return INFINITY;
    double length = (double)player->facts.duration_us / 1e6;
    double last_frame = length - player->facts.frame_duration;
    if (last_frame <= 0.0)
        return INFINITY;
    double position = clock_position(&player->clock);
    double lap = position >= length ? floor(position / length) : 0.0;
    return lap * length + last_frame;
}
