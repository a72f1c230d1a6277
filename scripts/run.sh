#!/usr/bin/env bash
# Starts the game. The first run (and any run after a source file changed) builds it in Release,
# compiled ahead of time for this machine (ReadyToRun); every other run starts the built program at
# once, without asking the build whether it is current.
# Arguments go to the game (see the README's options), e.g.  bash scripts/run.sh --level 1102
# With --build-only as the only argument it builds when needed and prints the program's folder.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/src/Solitaire.Desktop/bin/ReadyToRun"
stamp="$out/.built"

# Sources of the program: code, project files, packaged pictures and data (build output excluded).
changed() {
    [ -f "$stamp" ] || return 0
    [ -n "$(find "$root/src/Solitaire.Core" "$root/src/Solitaire.Ui" "$root/src/Solitaire.Desktop" "$root/src/Solitaire.Server" \
        "$root/Directory.Build.props" "$root/Directory.Packages.props" \
        \( -name bin -o -name obj \) -prune -o -type f -newer "$stamp" -print -quit 2>/dev/null)" ]
}

if changed; then
    echo "run.sh: building the game (Release)…" >&2
    # The stamp is taken before the build: a file saved during it counts as changed next time.
    touch "$root/.run-build-start"
    # Code compiled ahead of time starts the window sooner; without tiered compilation it is never
    # compiled a second time while the game runs (methods the ahead-of-time pass could not compile
    # are compiled once, optimised).
    dotnet publish "$root/src/Solitaire.Desktop" -c Release --use-current-runtime --self-contained false \
        -p:PublishReadyToRun=true -p:TieredCompilation=false -o "$out" -v quiet -nologo >&2
    mv "$root/.run-build-start" "$stamp"
fi

if [ "$*" = "--build-only" ]; then
    echo "$out"
    exit 0
fi

if [ -x "$out/Solitaire" ]; then
    exec "$out/Solitaire" "$@"
fi
exec dotnet "$out/Solitaire.dll" "$@"
