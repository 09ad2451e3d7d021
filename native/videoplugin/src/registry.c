/* Player registry: a fixed table and a serial number for handles and event bases. */
#include "registry.h"

#include <stddef.h>

/* Serial numbers wrap far below the int32 range of event ids. */
#define SERIAL_LIMIT (1u << 22)

static pthread_mutex_t registry_lock = PTHREAD_MUTEX_INITIALIZER;
static Player *registry_players[REGISTRY_CAPACITY];
static unsigned registry_serial;

int registry_add(Player *player)
{
    pthread_mutex_lock(&registry_lock);
    int added = 0;
    for (int i = 0; i < REGISTRY_CAPACITY && !added; i++) {
        if (registry_players[i])
            continue;
        registry_serial = registry_serial % SERIAL_LIMIT + 1;
        player->handle = (VideoPlayerHandle)registry_serial;
        player->event_base = REGISTRY_EVENT_ORIGIN + (int32_t)registry_serial * REGISTRY_EVENT_STRIDE;
        player_retain(player);
        registry_players[i] = player;
        added = 1;
    }
    pthread_mutex_unlock(&registry_lock);
    return added;
}

Player *registry_acquire(VideoPlayerHandle handle)
{
    if (handle == 0)
        return NULL;
    Player *found = NULL;
    pthread_mutex_lock(&registry_lock);
    for (int i = 0; i < REGISTRY_CAPACITY && !found; i++) {
        if (registry_players[i] && registry_players[i]->handle == handle) {
            found = registry_players[i];
            player_retain(found);
        }
    }
    pthread_mutex_unlock(&registry_lock);
    return found;
}

Player *registry_acquire_by_event(int32_t event_id, int *command)
{
    int32_t offset = event_id - REGISTRY_EVENT_ORIGIN;
    if (offset <= 0)
        return NULL;
    *command = offset % REGISTRY_EVENT_STRIDE;
    int32_t base = event_id - *command;
    Player *found = NULL;
    pthread_mutex_lock(&registry_lock);
    for (int i = 0; i < REGISTRY_CAPACITY && !found; i++) {
        if (registry_players[i] && registry_players[i]->event_base == base) {
            found = registry_players[i];
            player_retain(found);
        }
    }
    pthread_mutex_unlock(&registry_lock);
    return found;
}

void registry_remove(Player *player)
{
    int removed = 0;
    pthread_mutex_lock(&registry_lock);
    for (int i = 0; i < REGISTRY_CAPACITY; i++) {
        if (registry_players[i] == player) {
            registry_players[i] = NULL;
            removed = 1;
        }
    }
    pthread_mutex_unlock(&registry_lock);
    if (removed)
        player_release(player);
}
