#!/usr/bin/env bash
# The game service as an operator deploys it, on this one machine: each host in its own network
# namespace on one bridge (itself in a namespace of its own, so nothing touches the machine's network):
# a PostgreSQL primary and a synchronous streaming replica, three service instances over them and
# HAProxy in front, with health checks against /health/ready. Simulated players (the load driver,
# through the game's own client and outbox) play while faults are made; each run prints a row of the
# results table.
#
#   tools/deploy-cluster.sh [--players N] [--seconds S] [--only NAME[,NAME…]] [--keep]
#
# Runs, in order: steady-one, steady-three, kill-one, kill-all, primary-stop, instance-cut,
# slow-link, fail-over (the last one loses the primary, so it comes last). Needs root (namespaces),
# and Debian's haproxy, nftables, vde2 and postgresql. Everything it made (namespaces, processes,
# the temporary folder) is removed at the end, also when interrupted; --keep leaves the folder.
# Not part of the default test run: about 6 minutes.
set -euo pipefail

players=40
seconds=40
only=""
keep=0
while (($#)); do
    case $1 in
        --players) players=$2; shift 2 ;;
        --seconds) seconds=$2; shift 2 ;;
        --only) only=$2; shift 2 ;;
        --keep) keep=1; shift ;;
        *) echo "unknown option $1" >&2; exit 2 ;;
    esac
done

root=$(cd "$(dirname "$0")/.." && pwd)
for program in haproxy nft vde_switch wirefilter pg_basebackup psql; do
    command -v "$program" >/dev/null || { echo "$program is missing (apt-get install haproxy nftables vde2 postgresql)" >&2; exit 2; }
done
pgbin=$(dirname "$(command -v initdb || echo /usr/local/bin/initdb)")
[[ -x $pgbin/initdb && -x $pgbin/pg_ctl ]] || { echo "initdb and pg_ctl not found" >&2; exit 2; }

# Names carry this run's process id, so two runs never share a namespace.
tag="sc$$"
hosts=(sw pg1 pg2 app1 app2 app3 lb)
net=10.228.0
declare -A address=([pg1]=$net.11 [pg2]=$net.12 [app1]=$net.21 [app2]=$net.22 [app3]=$net.23 [lb]=$net.30)
work=$(mktemp -d /tmp/solitaire-cluster.XXXXXX)
chmod 755 "$work"
pids=()
made=()

cleanup() {
    set +e
    trap - EXIT INT TERM HUP
    disown -a 2>/dev/null
    for pid in "${pids[@]}"; do kill -9 "$pid" 2>/dev/null; done
    # Whatever still runs inside the namespaces this run made (PostgreSQL's own children, vde) ends with them.
    for ns in "${made[@]}"; do
        for pid in $(ip netns pids "$ns" 2>/dev/null); do kill -9 "$pid" 2>/dev/null; done
    done
    sleep 0.5
    for ns in "${made[@]}"; do ip netns del "$ns" 2>/dev/null; done
    if ((keep)); then echo "kept $work"; else rm -rf "$work"; fi
}
trap cleanup EXIT
trap 'exit 130' INT TERM HUP

# A signal's trap runs only once the foreground command has ended; commands that may take long run
# in the background and are waited for, so an interruption cleans up at once.
waited() { "$@" & wait $!; }
pause() { sleep "$1" & wait $!; }
in_ns() { local ns=$1; shift; ip netns exec "$tag-$ns" "$@"; }
as_pg() { local ns=$1; shift; in_ns "$ns" runuser -u nobody -- "$@"; }

# --- the network: one bridge, one veth per host ---------------------------------------------------
for host in "${hosts[@]}"; do ip netns add "$tag-$host"; made+=("$tag-$host"); in_ns "$host" ip link set lo up; done
in_ns sw ip link add br0 type bridge
in_ns sw ip link set br0 up
for host in "${hosts[@]:1}"; do
    ip -n "$tag-sw" link add "$host" type veth peer name eth0 netns "$tag-$host"
    ip -n "$tag-sw" link set "$host" master br0 up
    in_ns "$host" ip addr add "${address[$host]}/24" dev eth0
    in_ns "$host" ip link set eth0 up
done

# --- PostgreSQL: primary, and a replica the primary waits for on each commit ------------------------
db_hosts="Host=${address[pg1]},${address[pg2]};Port=5432;Database=solitaire;Username=postgres"
service_db="$db_hosts;Target Session Attributes=read-write;Timeout=3;Command Timeout=5;Cancellation Timeout=500;Keepalive=5;Maximum Pool Size=40"
# Ranks (counts over all rated players) may be a moment old: they are read from the replica while it answers.
read_db="Host=${address[pg2]},${address[pg1]};Port=5432;Database=solitaire;Username=postgres;Target Session Attributes=prefer-standby;Timeout=3;Command Timeout=5;Cancellation Timeout=500;Keepalive=5;Maximum Pool Size=20"
count_db="$db_hosts;Target Session Attributes=read-write;Timeout=10"
for host in pg1 pg2; do install -d -o nobody "$work/$host"; done
as_pg pg1 "$pgbin/initdb" -D "$work/pg1/data" -U postgres --auth=trust -E UTF8 --no-instructions >"$work/pg1/initdb.log"
cat >>"$work/pg1/data/postgresql.conf" <<EOF
listen_addresses = '${address[pg1]}'
port = 5432
unix_socket_directories = '$work/pg1'
max_connections = 200
wal_level = replica
max_wal_senders = 5
hot_standby = on
EOF
echo "host all all $net.0/24 trust" >>"$work/pg1/data/pg_hba.conf"
echo "host replication all $net.0/24 trust" >>"$work/pg1/data/pg_hba.conf"
waited as_pg pg1 "$pgbin/pg_ctl" -D "$work/pg1/data" -l "$work/pg1/server.log" -w -t 60 start >/dev/null
as_pg pg1 psql -h "${address[pg1]}" -U postgres -qc "CREATE DATABASE solitaire"
waited as_pg pg2 pg_basebackup -h "${address[pg1]}" -U postgres -D "$work/pg2/data" -R -X stream -c fast
cat >>"$work/pg2/data/postgresql.conf" <<EOF
listen_addresses = '${address[pg2]}'
unix_socket_directories = '$work/pg2'
cluster_name = 'replica1'
synchronous_standby_names = ''
EOF
waited as_pg pg2 "$pgbin/pg_ctl" -D "$work/pg2/data" -l "$work/pg2/server.log" -w -t 60 start >/dev/null
# Only once the replica streams: from now on a commit is acknowledged when the replica has it too.
as_pg pg1 psql -h "${address[pg1]}" -U postgres -qc "ALTER SYSTEM SET synchronous_standby_names = 'replica1'" -c "SELECT pg_reload_conf()" >/dev/null
for ((i = 0; i < 60; i++)); do
    state=$(as_pg pg1 psql -h "${address[pg1]}" -U postgres -Atc "SELECT sync_state FROM pg_stat_replication" 2>/dev/null || true)
    [[ $state == sync ]] && break
    pause 0.5
done
echo "PostgreSQL: primary ${address[pg1]}, replica ${address[pg2]} ($state)"

# --- the service: three instances of one build -------------------------------------------------------
echo "building the service and the load driver (Release)"
waited dotnet build "$root/src/Solitaire.Server" -c Release -v quiet -nologo >/dev/null
waited dotnet build "$root/tools/Solitaire.LoadDriver" -c Release -v quiet -nologo >/dev/null
server="$root/src/Solitaire.Server/bin/Release/net10.0/Solitaire.Server.dll"
driver="$root/tools/Solitaire.LoadDriver/bin/Release/net10.0/Solitaire.LoadDriver.dll"
secret=$(head -c 32 /dev/urandom | base64)

start_app() {
    local host=$1
    mkdir -p "$work/$host"
    # A request cut off from the database gives up after 5 s: PostgreSQL's cancellation then needs up
    # to 3.5 s more (a connection for the cancel, its answer), all within HAProxy's 9.5 s.
    # The players come through one proxy from one address, and play faster than people: the limits
    # per address and per device are set above what they send, so the figures measure the service.
    ip netns exec "$tag-$host" env ASPNETCORE_URLS="http://${address[$host]}:8080" \
        GameService__Provider=PostgreSql GameService__ConnectionString="$service_db" GameService__ReadConnectionString="$read_db" GameService__Secret="$secret" \
        GameService__DataFolder="$work/$host" GameService__AllowPlainHttpBeyondLoopback=true \
        GameService__KnownProxies__0="${address[lb]}" GameService__RequestsPerSecondPerAddress=100000 GameService__RequestsPerSecondPerDevice=100000 \
        GameService__RequestTimeoutSeconds=5 GameService__SeedGamesPerComputerPlayer=60 GameService__RefusalSummarySeconds=10 \
        dotnet "$server" >>"$work/$host/service.log" 2>&1 &
    pids+=($!)
}

wait_ready() {
    local host=$1
    for ((i = 0; i < 240; i++)); do
        in_ns lb bash -c "exec 3<>/dev/tcp/${address[$host]}/8080 && printf 'GET /health/ready HTTP/1.0\r\n\r\n' >&3 && head -1 <&3" 2>/dev/null | grep -q " 200 " && return 0
        pause 0.25
    done
    echo "$host did not become ready; its log:" >&2
    tail -20 "$work/$host/service.log" >&2
    return 1
}

for host in app1 app2 app3; do start_app "$host"; done
for host in app1 app2 app3; do wait_ready "$host"; done
migrations=$(as_pg pg1 psql -h "${address[pg1]}" -U postgres -d solitaire -Atc "SELECT count(*) || ' migration(s) applied, ' || (SELECT count(*) FROM players WHERE is_computer = 1) || ' computer players' FROM schema_migrations")
echo "three instances ready; started together: $migrations"

# --- HAProxy: players reach it on its own loopback --------------------------------------------------
# Its own refusals (no instance ready, an instance that did not answer in time) say, as the service's
# do, when to come back.
printf 'HTTP/1.0 503 Service Unavailable\r\nRetry-After: 5\r\nCache-Control: no-cache\r\nContent-Type: text/plain\r\n\r\nno instance of the service is ready; try again in a few seconds\n' >"$work/unavailable.http"
printf 'HTTP/1.0 503 Service Unavailable\r\nRetry-After: 5\r\nCache-Control: no-cache\r\nContent-Type: text/plain\r\n\r\nthe service did not answer in time; try again in a few seconds\n' >"$work/timeout.http"
cat >"$work/haproxy.cfg" <<EOF
global
    maxconn 4000
defaults
    mode http
    timeout connect 2s
    timeout client 30s
    timeout server 9500ms
    timeout http-request 10s
    retries 2
    option redispatch
    retry-on conn-failure empty-response
    option forwardfor
    default-server inter 1s fall 2 rise 2 check
    errorfile 503 $work/unavailable.http
    errorfile 504 $work/timeout.http
frontend three
    bind 127.0.0.1:8080
    default_backend three
frontend one
    bind 127.0.0.1:8081
    default_backend one
backend three
    balance leastconn
    option httpchk GET /health/ready
    http-check expect status 200
    server app1 ${address[app1]}:8080
    server app2 ${address[app2]}:8080
    server app3 ${address[app3]}:8080
backend one
    option httpchk GET /health/ready
    http-check expect status 200
    server app1 ${address[app1]}:8080
EOF
ip netns exec "$tag-lb" haproxy -W -db -f "$work/haproxy.cfg" >"$work/haproxy.log" 2>&1 &
pids+=($!)
pause 2

# --- runs ------------------------------------------------------------------------------------------
results="$work/results.md"
echo "| run | games played | acknowledged | stored | still in outboxes | duplicates | failed answers by kind | p50 / p99 ms before | during | after | back to normal after the fault |" >"$results"
echo "|---|---|---|---|---|---|---|---|---|---|---|" >>"$results"
steady="$work/steady.txt"
number=0

wanted() { [[ -z $only || ",$only," == *",$1,"* ]]; }

# drive LABEL PORT THINK_MS FAULT_FROM FAULT_UNTIL ACTION_AT_FROM ACTION_AT_UNTIL
drive() {
    local label=$1 port=$2 think=$3 from=$4 until=$5 fault=$6 mend=$7
    number=$((number + 1))
    local out="$work/run-$label.txt"
    local fault_args=()
    [[ $from != - ]] && fault_args=(--fault-from "$from" --fault-until "$until")
    ip netns exec "$tag-lb" dotnet "$driver" --url "http://127.0.0.1:$port/Solitaire/v1_1/service.svc" --players "$players" \
        --seconds "$seconds" --think-ms "$think" --drain-seconds 90 --folder "$work/players-$label" \
        --name-prefix "R${number}P" --seed-base $((number * 10000000)) --database "$count_db" --label "$label" "${fault_args[@]}" >"$out" 2>&1 &
    local driver_pid=$!
    pids+=($driver_pid)
    for ((i = 0; i < 200; i++)); do grep -qs '^started' "$out" && break; pause 0.1; done
    local began=$SECONDS
    if [[ $from != - ]]; then
        pause "$from"
        echo "  $label: fault at $((SECONDS - began)) s"
        $fault
        pause "$(awk "BEGIN { print $until - $from }")"
        echo "  $label: mended at $((SECONDS - began)) s"
        $mend
    fi
    wait "$driver_pid" || echo "  $label: the driver reports results left in outboxes or duplicates"
    grep '^| ' "$out" >>"$results" || { echo "  $label: no figures; the driver said:"; tail -5 "$out"; }
    grep -E '^(label|refusals|steady)' "$out" | sed 's/^/  /'
    grep '^steady ' "$out" | sed "s/^/$label /" >>"$steady"
}

nothing() { :; }
# An instance's namespace holds only that instance.
kill_host() { local pid; for pid in $(ip netns pids "$tag-$1"); do kill -9 "$pid" 2>/dev/null || true; done; }
kill_app1() { kill_host app1; }
restart_app1() { start_app app1; }
kill_all() { for host in app1 app2 app3; do kill_host "$host"; done; }
restart_all() { for host in app1 app2 app3; do start_app "$host"; done; }
stop_primary() { as_pg pg1 "$pgbin/pg_ctl" -D "$work/pg1/data" -m fast -w stop >/dev/null; }
start_primary() { as_pg pg1 "$pgbin/pg_ctl" -D "$work/pg1/data" -l "$work/pg1/server.log" -w -t 60 start >/dev/null; }
lose_primary() { as_pg pg1 "$pgbin/pg_ctl" -D "$work/pg1/data" -m immediate -w stop >/dev/null; }
promote_replica() { as_pg pg2 "$pgbin/pg_ctl" -D "$work/pg2/data" -w promote >/dev/null; }
cut_app1() {
    in_ns app1 nft -f - <<EOF
table inet cut {
    chain out { type filter hook output priority 0; policy accept; ip daddr { ${address[pg1]}, ${address[pg2]} } drop; }
    chain in { type filter hook input priority 0; policy accept; ip saddr { ${address[pg1]}, ${address[pg2]} } drop; }
}
EOF
}
mend_app1() { in_ns app1 nft delete table inet cut; }

# The primary's link runs through a vde hub and wirefilter, which delay each direction.
slow_primary() {
    local dir="$work/vde"
    mkdir -p "$dir"
    in_ns sw ip link add brslow type bridge
    in_ns sw ip link set brslow up
    in_ns sw ip tuntap add slowa mode tap
    in_ns sw ip tuntap add slowb mode tap
    in_ns sw ip link set pg1 nomaster
    in_ns sw ip link set pg1 master brslow
    in_ns sw ip link set slowa master brslow up
    in_ns sw ip link set slowb master br0 up
    in_ns sw vde_switch --daemon --hub --tap slowa --sock "$dir/switch" --pidfile "$dir/switch.pid" </dev/null >"$dir/switch.log" 2>&1
    in_ns sw setsid -f sh -c "sleep infinity | wirefilter -v '$dir/switch:tap://slowb' -d 40+10 --pidfile '$dir/wire.pid'" </dev/null >"$dir/wire.log" 2>&1
    pause 0.5
    # No ping in a bare namespace: a TCP connection's set-up is one round trip.
    local began ended
    began=$(date +%s%N)
    in_ns app1 bash -c "exec 3<>/dev/tcp/${address[pg1]}/5432" 2>/dev/null || true
    ended=$(date +%s%N)
    echo "  slow-link: a connection from app1 to the primary took $(((ended - began) / 1000000)) ms"
}
fast_primary() {
    local dir="$work/vde"
    in_ns sw ip link set pg1 nomaster
    in_ns sw ip link set pg1 master br0
    for file in "$dir/wire.pid" "$dir/switch.pid"; do [[ -f $file ]] && kill "$(cat "$file")" 2>/dev/null || true; done
    in_ns sw ip link del slowa 2>/dev/null || true
    in_ns sw ip link del slowb 2>/dev/null || true
    in_ns sw ip link del brslow 2>/dev/null || true
}

wanted steady-one && drive steady-one 8081 0 - - nothing nothing
wanted steady-three && drive steady-three 8080 0 - - nothing nothing
wanted kill-one && drive kill-one 8080 300 10 20 kill_app1 restart_app1
wanted kill-all && drive kill-all 8080 300 10 15 kill_all restart_all
wanted primary-stop && drive primary-stop 8080 300 10 20 stop_primary start_primary
wanted instance-cut && drive instance-cut 8080 300 10 20 cut_app1 mend_app1
wanted slow-link && drive slow-link 8080 300 10 20 slow_primary fast_primary
wanted fail-over && drive fail-over 8080 300 10 13 lose_primary promote_replica

echo
cat "$results"
echo
[[ -f $steady ]] && cat "$steady"
for host in app1 app2 app3; do
    grep -h "Refused" "$work/$host/service.log" 2>/dev/null | tail -2 | sed "s/^/  $host: /" || true
    if grep -qE "^fail:|Unhandled exception" "$work/$host/service.log" 2>/dev/null; then echo "  $host logged an error:"; grep -E -A3 "^fail:|Unhandled exception" "$work/$host/service.log" | head -8; fi
done
