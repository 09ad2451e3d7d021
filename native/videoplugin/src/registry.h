/*
 * Process-wide table of live players, guarded by one lock. Maps handles and
 * render-event ids to players. Handles and event bases are never reused, so a
 * stale handle or a late render event finds nothing.
 */
#ifndef VP_REGISTRY_H
#define VP_REGISTRY_H

#include "player.h"

#define REGISTRY_CAPACITY 64
/* Render-event ids of players start here; each player has a block of this many ids. */
#define REGISTRY_EVENT_ORIGIN 0x56500000
#define REGISTRY_EVENT_STRIDE 8

/* Registers the player (taking a reference) and sets its handle and event base; 0 when full. */
int registry_add(Player *player);
/* The player of `handle` with a reference taken, or NULL. */
Player *registry_acquire(VideoPlayerHandle handle);
/* The player addressed by render-event id `event_id` with a reference taken, or NULL; sets *command. */
Player *registry_acquire_by_event(int32_t event_id, int *command);
/* Unregisters the player and drops the registry's reference. */
void registry_remove(Player *player);

#endif
