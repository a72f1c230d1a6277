#!/usr/bin/env bash
# Installs what the window tests need: a virtual X display (Xvfb), Mesa's software OpenGL, fontconfig
# with a TrueType font, xdotool to click and type into the window, openbox to manage it and ImageMagick
# to photograph it;
# and PostgreSQL's programs for the game service's storage tests.
# Runs apt only as root on Debian and only when something is missing; elsewhere it says what to
# install and goes on.
set -euo pipefail

needed=()
command -v Xvfb >/dev/null 2>&1 || needed+=(xvfb)
command -v xauth >/dev/null 2>&1 || needed+=(xauth)
command -v xdotool >/dev/null 2>&1 || needed+=(xdotool)
# A window manager for the window tests that iconify, restore and close windows as a desktop does.
command -v openbox >/dev/null 2>&1 || needed+=(openbox)
# The game's window tests photograph the running window with ImageMagick's import.
command -v import >/dev/null 2>&1 || needed+=(imagemagick)
command -v fc-match >/dev/null 2>&1 || needed+=(fontconfig)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || needed+=(fonts-dejavu-core)
# Mesa's software renderer lives in swrast_dri.so (older releases) or in libgallium (newer ones).
if ! compgen -G '/usr/lib/*/dri/swrast_dri.so' >/dev/null && ! compgen -G '/usr/lib/*/libgallium*.so' >/dev/null; then
  needed+=(libgl1-mesa-dri)
fi
compgen -G '/usr/lib/*/libGLX_mesa.so.0' >/dev/null || needed+=(libglx-mesa0 libgl1)
# The game service's storage tests start a throwaway PostgreSQL cluster with initdb and pg_ctl.
if ! command -v initdb >/dev/null 2>&1 && ! compgen -G '/usr/lib/postgresql/*/bin/initdb' >/dev/null; then
  needed+=(postgresql)
fi

if [ "${#needed[@]}" -eq 0 ]; then
  exit 0
fi

if [ "$(id -u)" -eq 0 ] && [ -f /etc/debian_version ] && command -v apt-get >/dev/null 2>&1; then
  echo "install-test-deps: installing ${needed[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq --no-install-recommends "${needed[@]}" >/dev/null
else
  echo "install-test-deps: the window tests need: ${needed[*]} (install them, or run this script as root on Debian)" >&2
fi
