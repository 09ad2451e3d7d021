/*
 * Delivery of events and exceptions to the module's callbacks. Never called
 * with the player's lock held; callbacks run outside every lock. Whatever is
 * raised before its callback is registered is kept (each event once, the
 * first exception) and delivered when the callback is set.
 */
#ifndef VP_PLAYER_EVENTS_H
#define VP_PLAYER_EVENTS_H

#include "player.h"

/* Raises PlaylistPrepared once per player. */
void player_raise_prepared(Player *player);
/* Raises Loaded once per player. */
void player_raise_loaded(Player *player);
/* Raises an exception with the given type and message. */
void player_raise_exception(Player *player, const MediaError *error);
/* Sets the event callback and delivers pending events to it. */
void player_set_event_callback(Player *player, VideoEventCallback callback, void *arg);
/* Sets the exception callback and delivers a pending exception to it. */
void player_set_exception_callback(Player *player, VideoExceptionCallback callback, void *arg);

#endif
