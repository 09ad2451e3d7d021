/* Render-event dispatch (render thread, host context current). */
#include "render_event.h"

#include "presenter.h"
#include "registry.h"

/* Init: from now on the player may draw; presents at once if a frame is decoded. */
static void run_init(Player *player)
{
    pthread_mutex_lock(&player->lock);
    player->gl_ready = !player->destroyed;
    pthread_mutex_unlock(&player->lock);
    presenter_present(player);
}

void render_event(int32_t event_id)
{
    int command = 0;
    Player *player = registry_acquire_by_event(event_id, &command);
    if (!player)
        return;
    switch (command) {
    case VideoCommandInit:
        run_init(player);
        break;
    case VideoCommandDestroy:
        player_destroy(player);
        break;
    case VideoCommandRender:
    case VideoCommandUpdate:
    case VideoCommandRenderAndUpdate:
    case VideoCommandUpdateAndRender:
        presenter_present(player);
        break;
    default:
        break;
    }
    player_release(player);
}
